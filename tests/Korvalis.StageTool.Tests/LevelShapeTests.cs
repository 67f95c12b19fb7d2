/*
 * Holds the level sources in the repository to rules on play time and layout, so an edit to a
 * level or to measured.txt can fail a test with no code changed. The tests share s_Shipped, which
 * loads both on first use, and Plays, which picks one player's row for one level out of it. Three
 * tests compare those times with fixed limits or with the neighbouring level; the last reads only
 * the grids, palettes and brick table.
 */
using System.Globalization;
using Korvalis.Data;
using Korvalis.StageTool.Sources;

namespace Korvalis.StageTool.Tests;

/// <summary>
/// The shape of the shipped level set, from its sources and the measured plays in
/// levels/measured.txt: how long a person takes on each level, the steps of the difficulty curve,
/// and the structures the levels are built of.
/// </summary>
public sealed class LevelShapeTests
{
    /// <summary>
    /// Both ends are inclusive. The end of the first band also serves as the limit of the easy
    /// levels and as the border after which the layout rules apply.
    /// </summary>
    private static readonly (int From, int To)[] Bands = [(1, 15), (16, 40), (41, 75), (76, 120)];

    /// <summary>
    /// Lazy keeps an exception thrown in here, so a source error or a bad measured row fails each
    /// test that asks for the value, with the same message.
    /// </summary>
    private static readonly Lazy<(StageSet Set, Dictionary<(string Level, string Player), (PlayTimes Times, int Line)> Measured)> s_Shipped = new(() =>
    {
        string levels = Path.Combine(ShippedTablesTests.RepositoryRoot(), "levels");
        var set = StageSet.Load(levels);
        Assert.Empty(set.Errors);
        var problems = new List<(int, string)>();
        var measured = MeasuredTimes.Parse(File.ReadAllText(Path.Combine(levels, MeasuredTimes.FileName)), problems);
        Assert.Empty(problems);
        return (set, measured);
    });

    /// <summary>
    /// The key holds the level as text, hence the invariant formatting. A missing row fails the
    /// test with the level and player named, where the indexer would give a bare
    /// KeyNotFoundException.
    /// </summary>
    private static PlayTimes Plays(int level, string player) =>
        s_Shipped.Value.Measured.TryGetValue((level.ToString(CultureInfo.InvariantCulture), player), out var row)
            ? row.Times
            : throw new Xunit.Sdk.XunitException($"levels/measured.txt has no row of level {level} by {player}");

    [Fact]
    public void A_skilled_player_takes_half_a_minute_to_two_and_a_half_on_every_level_and_at_most_75_s_on_the_first_fifteen()
    {
        Assert.All(s_Shipped.Value.Set.Stages, level =>
        {
            // A null median fails the range check below, since "is >= 30f" does not match null,
            // and is reported as "not known".
            float? median = Plays(level.Number, StarRule.ThreeStarPlayer).Median;
            float most = level.Number <= Bands[0].To ? 75f : 150f;
            Assert.True(median is >= 30f && median <= most, $"level {level.Number}: the skilled median is {median?.ToString("0", CultureInfo.InvariantCulture) ?? "not known"} s, not within 30-{most} s");
        });
    }

    [Fact]
    public void A_novice_clears_every_play_of_the_first_fifteen_levels_within_five_minutes()
    {
        // Range takes a start and a count; To can stand for the count because the first band
        // starts at 1.
        Assert.All(Enumerable.Range(Bands[0].From, Bands[0].To), n =>
        {
            var plays = Plays(n, "novice");
            // Slowest may be null, and the comparison with 300 is then false, so an unknown
            // slowest time fails.
            Assert.True(plays.Clears == plays.Plays && plays.Slowest <= 300f, $"level {n}: the novice cleared {plays.Clears} of {plays.Plays} plays, the slowest in {plays.Slowest?.ToString("0", CultureInfo.InvariantCulture) ?? "-"} s");
        });
    }

    [Fact]
    public void No_level_takes_a_skilled_player_twice_as_long_as_its_neighbour_in_its_band_but_a_marked_breather()
    {
        var stages = s_Shipped.Value.Set.Stages.ToDictionary(s => s.Number);
        // Multiplying avoids integer division: of 120 levels 12 may be breathers, 13 may not.
        Assert.True(stages.Values.Count(s => s.IsBreather) * 10 <= stages.Count, "more than one level in ten is a breather");
        var cliffs = new List<string>();
        foreach (var (from, to) in Bands)
        {
            // Starting at from + 1 leaves out the step between bands, so 15->16 is not compared.
            for (int n = from + 1; n <= to; n++)
            {
                // An unknown median counts as endless, which makes a cliff next to any known time.
                float a = Plays(n - 1, StarRule.ThreeStarPlayer).Median ?? float.MaxValue;
                float b = Plays(n, StarRule.ThreeStarPlayer).Median ?? float.MaxValue;
                // Only the quicker level of the pair can excuse the step: for 100 s -> 45 s the
                // ratio is 2.2, and level n must be the breather. Exactly twice as long still
                // passes.
                bool breather = (a > b ? stages[n] : stages[n - 1]).IsBreather;
                if (Math.Max(a / b, b / a) > 2f && !breather)
                    cliffs.Add($"{n - 1}->{n} ({a:0} s -> {b:0} s)");
            }
        }
        Assert.True(cliffs.Count == 0, "cliffs in the curve: " + string.Join(", ", cliffs));
    }

    [Fact]
    public void Every_level_has_a_name_and_from_level_16_on_a_third_use_steel_to_shape_play_and_a_third_reach_the_lower_half_of_the_field()
    {
        var set = s_Shipped.Value.Set;
        Assert.All(set.Stages, s => Assert.False(string.IsNullOrWhiteSpace(s.Info.Desc), $"level {s.Number} has no name"));
        var late = set.Stages.Where(s => s.Number > Bands[0].To).ToList();
        var steel = set.Bricks.Where(b => !b.Record.Breakable).Select(b => b.Record.ID).ToHashSet();
        // Cell 0 is empty; any other cell is a palette slot counted from 1, hence the - 1.
        bool IsSteel(LevelSource s, int cell) => cell != 0 && steel.Contains(s.Palette[cell - 1].BrickId);
        bool IsBrick(LevelSource s, int cell) => cell != 0 && !steel.Contains(s.Palette[cell - 1].BrickId);

        // Steel shapes play where it stands under breakable bricks: the ball cannot come at them
        // straight up from the bar, only round or through the steel.
        int shaped = late.Count(s => Enumerable.Range(0, s.Rows.Count).Any(r => Enumerable.Range(0, s.Info.SizeX).Any(c =>
            IsBrick(s, s.Rows[r].Cells[c]) && Enumerable.Range(r + 1, s.Rows.Count - r - 1).Any(below => IsSteel(s, s.Rows[below].Cells[c])))));
        // At least a third, without rounding: 35 of 105 levels pass, 34 do not.
        Assert.True(shaped * 3 >= late.Count, $"{shaped} of {late.Count} levels from 16 on have bricks behind steel");

        // The brick area runs from y = 4.3 down to -1.6; its lower half lies below 1.35.
        int low = late.Count(s => Enumerable.Range(0, s.Rows.Count).Any(r =>
            s.Rows[r].Cells.Any(cell => IsBrick(s, cell)) && StageGeometry.CentreY(r, s.Info.BrickScale, s.Info.BrickGap) < 1.35));
        Assert.True(low * 3 >= late.Count, $"{low} of {late.Count} levels from 16 on have bricks in the lower half of the field");
    }
}
