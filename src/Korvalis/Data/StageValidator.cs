using System.Globalization;

namespace Korvalis.Data;

/// <summary>
/// The one judgement of whether a level makes sense, shared by everything that accepts a level:
/// the game when a level opens, the stage tool before it writes tables, and levels that reach
/// the game from outside (share codes). A level is its row (<see cref="KVStageInfo"/>: settings,
/// sizes, palette), its grid of cell values (0 no brick, 1 to 10 a palette slot; top row first)
/// and the catalogue its palette names brick types in.
/// </summary>
/// <remarks>
/// <see cref="CheckPlayable"/> is what the game needs to run the level at all: sizes within the
/// 40-column layout, a ball speed, brick scale and gap in sane ranges, star times the star gauge
/// can divide by, cells that are palette slots, and, for a normal level, a breakable brick.
/// <see cref="Check"/> adds the rules of a finished level, which the tool and share codes keep.
/// Settings are judged before the grid, so a size or scale out of range is reported alone.
/// </remarks>
public static class StageValidator
{
    public const int MaxColumns = 40;
    public const int MaxRows = 40;
    public const int MaxSlots = 10;
    public const int MinBallSpeed = 1;
    public const int MaxBallSpeed = 20;
    public const int MinBrickScale = 20;
    public const int MaxBrickScale = 200;
    public const int MinBrickGap = 0;
    public const int MaxBrickGap = 100;

    /// <summary>The drop-item type that pays cash; only event levels may hold bricks that drop it.</summary>
    public const int CashItemType = 10;

    /// <summary>
    /// Why the game cannot play this level; empty when it can. Checks the settings (SizeX 1 to
    /// 40, SizeY 1 to 40, BallSpeed 1 to 20, BrickScale 20 to 200, BrickGap 0 to 100, Star2 and
    /// Star3 1 or more), then the grid (at least one row, no more than SizeY rows, SizeX cells
    /// each, every cell 0 to 10) and, for a normal level, that some cell holds a breakable brick.
    /// </summary>
    public static List<StageProblem> CheckPlayable(KVStageInfo info, IReadOnlyList<int[]> cells, bool isEvent, IStageCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(catalogue);
        var problems = new List<StageProblem>();
        Range(problems, "SizeX", info.SizeX, 1, MaxColumns, "the layout has " + MaxColumns + " columns");
        Range(problems, "SizeY", info.SizeY, 1, MaxRows, null);
        Range(problems, "BallSpeed", info.BallSpeed, MinBallSpeed, MaxBallSpeed, null);
        Range(problems, "BrickScale", info.BrickScale, MinBrickScale, MaxBrickScale, null);
        Range(problems, "BrickGap", info.BrickGap, MinBrickGap, MaxBrickGap, null);
        AtLeast(problems, "Star3", info.Star3, 1, "the star gauge divides by it");
        AtLeast(problems, "Star2", info.Star2, 1, "the star gauge divides by it");
        if (problems.Count > 0)
            return problems;

        if (cells.Count == 0)
            problems.Add(new StageProblem("the level has no layout rows"));
        if (cells.Count > info.SizeY)
            problems.Add(new StageProblem("the level has " + cells.Count + " rows but SizeY is " + info.SizeY, "SizeY"));
        for (int r = 0; r < cells.Count; r++)
        {
            var row = cells[r];
            if (row.Length != info.SizeX)
                problems.Add(new StageProblem("row " + (r + 1) + " has " + row.Length + " cells but SizeX is " + info.SizeX, Row: r));
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c] < 0 || row[c] > MaxSlots)
                    problems.Add(new StageProblem("column " + (c + 1) + " of row " + (r + 1) + " holds " + row[c] + ", which is not a palette slot (0 to " + MaxSlots + ")", Row: r));
            }
        }
        if (problems.Count > 0)
            return problems;

        if (!isEvent && !cells.Any(row => row.Any(slot => BrickAt(info, slot, catalogue) is { Breakable: true })))
            problems.Add(new StageProblem("the level has no breakable brick, so it would end before it starts"));
        return problems;
    }

    /// <summary>
    /// Everything <see cref="CheckPlayable"/> checks, and the rules of a finished level: Star1 0
    /// or more, every palette slot in use names a brick type of the catalogue, a normal level has
    /// no brick that drops cash, every brick lies wholly inside the game area, and no breakable
    /// brick is walled in by unbreakable ones.
    /// </summary>
    public static List<StageProblem> Check(KVStageInfo info, IReadOnlyList<int[]> cells, bool isEvent, IStageCatalogue catalogue)
    {
        var problems = CheckPlayable(info, cells, isEvent, catalogue);
        bool playable = problems.Count == 0;
        AtLeast(problems, "Star1", info.Star1, 0, null);
        if (!playable)
            return problems;

        for (int slot = 1; slot <= MaxSlots; slot++)
        {
            int id = info.GetBrickId(slot);
            if (id == 0)
                continue;
            var brick = catalogue.GetBrickData(id);
            string field = "Brick" + slot.ToString(CultureInfo.InvariantCulture);
            if (brick is null)
                problems.Add(new StageProblem("brick type " + id + " is not in the brick table", field));
            else if (!isEvent && brick.Item != 0 && catalogue.GetDropItem(brick.Item) is { Type: CashItemType })
                problems.Add(new StageProblem("brick type " + id + " drops cash, which only event levels may", field));
        }
        for (int r = 0; r < cells.Count; r++)
        {
            for (int c = 0; c < cells[r].Length; c++)
            {
                int slot = cells[r][c];
                if (slot != 0 && info.GetBrickId(slot) == 0)
                    problems.Add(new StageProblem("column " + (c + 1) + " of row " + (r + 1) + " uses palette slot " + slot + ", which holds no brick type", Row: r));
            }
        }
        var outside = FirstOutside(info, cells);
        if (outside is not null)
            problems.Add(outside);
        var walledIn = StageReach.FirstWalledIn(cells, slot => BrickAt(info, slot, catalogue) is { Breakable: false });
        if (walledIn is var (row, column))
            problems.Add(new StageProblem("the brick in column " + (column + 1) + " is walled in by unbreakable bricks, so no ball can reach it", Row: row));
        return problems;
    }

    private static StageProblem? FirstOutside(KVStageInfo info, IReadOnlyList<int[]> cells)
    {
        for (int r = 0; r < cells.Count; r++)
        {
            for (int c = 0; c < cells[r].Length; c++)
            {
                var problem = cells[r][c] == 0 ? null : StageGeometry.Problem(info.SizeX, r, c, info.BrickScale, info.BrickGap);
                if (problem is not null)
                    return new StageProblem(problem, Row: r);
            }
        }
        return null;
    }

    private static KVBrick? BrickAt(KVStageInfo info, int slot, IStageCatalogue catalogue)
    {
        int id = info.GetBrickId(slot);
        return id == 0 ? null : catalogue.GetBrickData(id);
    }

    private static void Range(List<StageProblem> problems, string field, int value, int least, int most, string? why)
    {
        if (value < least || value > most)
            problems.Add(new StageProblem(field + " is " + value + "; it must be from " + least + " to " + most + (why is null ? "" : ", since " + why), field));
    }

    private static void AtLeast(List<StageProblem> problems, string field, int value, int least, string? why)
    {
        if (value < least)
            problems.Add(new StageProblem(field + " is " + value + "; it must be " + least + " or more" + (why is null ? "" : ", since " + why), field));
    }
}
