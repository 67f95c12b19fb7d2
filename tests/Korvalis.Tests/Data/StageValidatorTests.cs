/*
 * Tests the two level checks of StageValidator against a small fixed brick catalogue. A test takes
 * a sound level from Level, spoils it through a delegate and looks at the messages returned.
 * Faults in Unplayable must be reported by both CheckPlayable and Check, while those in Unfinished
 * must pass CheckPlayable and give exactly one problem from Check. The event test shows which
 * faults of an ordinary level are allowed when isEvent is true.
 */
using Korvalis.Data;

namespace Korvalis.Tests.Data;

public sealed class StageValidatorTests
{
    /// <summary>
    /// Holds a plain brick (1), an unbreakable one (9) and one that drops cash through item 2 (71).
    /// Unknown ids give null, which is how the brick type 55 case comes to be reported as missing.
    /// </summary>
    private sealed class Catalogue : IStageCatalogue
    {
        private readonly KVBrick[] m_Bricks =
        [
            new() { ID = 1, Hp = 1, Breakable = true },
            new() { ID = 9, Breakable = false },
            new() { ID = 71, Hp = 1, Breakable = true, Item = 2 },
        ];

        public KVBrick? GetBrickData(int id) => Array.Find(m_Bricks, b => b.ID == id);

        public KVDropItem? GetDropItem(int id) => id == 2 ? new KVDropItem { ID = 2, Type = StageValidator.CashItemType, Value = 1 } : null;
    }

    /// <summary>A sound level: slot 1 a plain brick, 2 steel; a test spoils one thing.</summary>
    private static (KVStageInfo Info, List<int[]> Cells) Level() => (
        new KVStageInfo { ID = 1, StageData = 1, BallSpeed = 6, BrickScale = 100, BrickGap = 4, Star3 = 30, Star2 = 20, SizeX = 4, SizeY = 2, Brick1 = 1, Brick2 = 9 },
        [[1, 1, 2, 1], [0, 1, 0, 1]]);

    /// <summary>
    /// Shared by the tests, which only read it; the level is built afresh by each call to Level, so
    /// spoiling one does not reach the next case.
    /// </summary>
    private static readonly Catalogue Bricks = new();

    /// <summary>
    /// Each case pairs the start of the expected message with the change that provokes it. The
    /// change edits the info or the cells in place, and the numeric cases sit mostly just outside a
    /// limit, such as 19 and 201 for BrickScale.
    /// </summary>
    public static TheoryData<string, Action<KVStageInfo, List<int[]>>> Unplayable => new()
    {
        { "SizeX is 67108864; it must be from 1 to 40", (i, _) => i.SizeX = 1 << 26 },
        { "SizeX is -1", (i, _) => i.SizeX = -1 },
        { "SizeY is 0", (i, _) => i.SizeY = 0 },
        { "BallSpeed is 0; it must be from 1 to 20", (i, _) => i.BallSpeed = 0 },
        { "BallSpeed is 21", (i, _) => i.BallSpeed = 21 },
        { "BrickScale is 19", (i, _) => i.BrickScale = 19 },
        { "BrickScale is 201", (i, _) => i.BrickScale = 201 },
        { "BrickGap is -1", (i, _) => i.BrickGap = -1 },
        { "BrickGap is 101", (i, _) => i.BrickGap = 101 },
        { "Star3 is 0; it must be 1 or more", (i, _) => i.Star3 = 0 },
        { "the level has no layout rows", (_, c) => c.Clear() },
        { "the level has 2 rows but SizeY is 1", (i, _) => i.SizeY = 1 },
        { "row 2 has 3 cells but SizeX is 4", (_, c) => c[1] = [0, 1, 0] },
        { "column 2 of row 1 holds 11, which is not a palette slot", (_, c) => c[0][1] = 11 },
        { "the level has no breakable brick", (_, c) => c.ForEach(row => Array.Fill(row, 2)) },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_level_the_game_cannot_play_is_refused_by_both_checks(string expected, Action<KVStageInfo, List<int[]>> spoil)
    {
        var (info, cells) = Level();
        // Proves the level sound before it is spoiled, so the problem found afterwards comes from
        // the change.
        Assert.Empty(StageValidator.Check(info, cells, isEvent: false, Bricks));

        spoil(info, cells);

        Assert.Contains(StageValidator.CheckPlayable(info, cells, isEvent: false, Bricks), p => p.Message.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(StageValidator.Check(info, cells, isEvent: false, Bricks), p => p.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first string is the field the problem must name; an empty one stands for a problem tied
    /// to no field. Brick3 and Brick4 are refused although no cell uses those slots, so the palette
    /// itself is checked as well as the layout.
    /// </summary>
    public static TheoryData<string, string, Action<KVStageInfo, List<int[]>>> Unfinished => new()
    {
        { "Brick3", "brick type 71 drops cash, which only event levels may", (i, _) => i.Brick3 = 71 },
        { "Brick4", "brick type 55 is not in the brick table", (i, _) => i.Brick4 = 55 },
        { "", "column 1 of row 2 uses palette slot 5, which holds no brick type", (_, c) => c[1][0] = 5 },
        { "", "the brick in row 1, column 1 (centre -1.98, 4.3) reaches into the top wall", (i, _) => i.BrickScale = 200 },
        { "", "the brick in column 1 is walled in by unbreakable bricks", (_, c) => c[1] = [2, 2, 2, 2] },
        { "Star1", "Star1 is -1; it must be 0 or more", (i, _) => i.Star1 = -1 },
    };

    [Theory]
    [MemberData(nameof(Unfinished))]
    public void A_playable_level_that_breaks_a_rule_of_finished_levels_is_refused_only_by_the_full_check(string field, string expected, Action<KVStageInfo, List<int[]>> spoil)
    {
        var (info, cells) = Level();
        spoil(info, cells);

        Assert.Empty(StageValidator.CheckPlayable(info, cells, isEvent: false, Bricks));
        // Single makes a second problem fail the test, so a new case must break one rule without
        // setting off another.
        var problem = Assert.Single(StageValidator.Check(info, cells, isEvent: false, Bricks));
        Assert.StartsWith(expected, problem.Message, StringComparison.Ordinal);
        Assert.Equal(field, problem.Field ?? "");
    }

    [Fact]
    public void An_event_level_may_hold_cash_bricks_and_no_breakable_brick()
    {
        var (info, cells) = Level();
        info.Brick3 = 71;
        // Puts the cash brick from slot 3 into the layout, so that it is really used and not
        // merely listed in the palette.
        cells[1][0] = 3;
        Assert.Empty(StageValidator.Check(info, cells, isEvent: true, Bricks));

        // Slot 2 is the unbreakable brick, so no breakable one is left; for an ordinary level the
        // same change is refused as unplayable.
        cells.ForEach(row => Array.Fill(row, 2));
        Assert.Empty(StageValidator.Check(info, cells, isEvent: true, Bricks));
    }
}
