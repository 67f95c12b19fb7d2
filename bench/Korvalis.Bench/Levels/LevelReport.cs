/*
 * Turns the collected plays into a text report on the given writer. Print groups the plays by
 * level and writes a row for each, then summarises the normal levels alone: star distributions,
 * how reliably levels are cleared, and the difficulty bands. Medians carry most of the figures,
 * because a level's plays differ in where the bar starts and one odd play should not move its row.
 * Uncleared plays count in the star distributions as 0 but are left out of the play-time medians.
 */
using System.Globalization;
using Korvalis.Data;

namespace Korvalis.Bench.Levels;

/// <summary>Prints the measured plays: a line per level, then the star distributions and the bands over the normal levels.</summary>
internal static class LevelReport
{
    /// <summary>The bands of the difficulty curve, by level number.</summary>
    private static readonly (int From, int To)[] Bands = [(1, 15), (16, 40), (41, 75), (76, 120)];

    /// <summary>
    /// Every level in the results needs an entry in the star times, or the lookup throws part-way
    /// through the table. With no results, only the header row is written.
    /// </summary>
    public static void Print(List<LevelResult> results, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, TextWriter output)
    {
        // False sorts before true, so normal levels come first and event levels after them.
        var levels = results.GroupBy(r => (r.Run.Event, r.Run.Level)).OrderBy(g => g.Key.Event).ThenBy(g => g.Key.Level).ToList();
        output.WriteLine("  level | Star3 Star2 | cleared | play s median (min-max) | balls lost median (max) | failures median (max) | stars 3/2/1/- | measured rule Star3 Star2");
        foreach (var level in levels)
        {
            var (star3, star2) = times[level.Key];
            var clears = level.Where(r => r.Cleared).Select(r => r.PlayTime).Order().ToList();
            // A rule is given only when more than half the plays cleared: 3 of 5 gives one, 2 of 4
            // gives "-". The median covers clears alone, so a few lucky ones would otherwise set
            // the star times.
            var rule = level.Key.Event || clears.Count * 2 <= level.Count() ? "-" : Format(StarRule.FromMedian(Median(clears)));
            string played = clears.Count > 0 ? $"{Median(clears),6:0} ({clears[0]:0}-{clears[^1]:0})" : "     -";
            string key = (level.Key.Event ? "E" : "") + level.Key.Level.ToString(CultureInfo.InvariantCulture);
            output.WriteLine(
                $"  {key,5} | {star3,5} {star2,5} | {clears.Count,3}/{level.Count(),-3} | {played,-23} | {Median(level.Select(r => (float)r.BallsLost)),17:0} ({level.Max(r => r.BallsLost)}) | {Median(level.Select(r => (float)r.Failures)),15:0} ({level.Max(r => r.Failures)}) | {(level.Key.Event ? "      -" : StarCounts(level.Select(r => r.Stars)))} | {rule}");
        }
        if (levels.Any(l => l.Key.Event))
            output.WriteLine("  (an event run, which goes on until its last ball is lost, counts as cleared when it ends; its stars are always three)");

        var normal = results.Where(r => !r.Run.Event).ToList();
        if (normal.Count == 0)
            return;
        var normalLevels = levels.Where(l => !l.Key.Event).ToList();
        output.WriteLine();
        output.WriteLine($"  normal levels, {normal.Count} plays; stars 3/2/1/not cleared:");
        output.WriteLine($"    the bot, shipped star times:        {StarCounts(normal.Select(r => r.Stars))}");
        output.WriteLine($"    a good player ({StarRule.GoodPlayerShare:0.00} x the bot's time): {StarCounts(normal.Select(r => r.Cleared ? Stars(r, times, StarRule.GoodPlayerShare) : 0))}");
        // The cast drops the half that an even number of plays can give: stars 2 and 3 have median
        // 2.5 and count as 2, and 0 and 1 count as not cleared.
        output.WriteLine($"    levels by the bot's median stars:   {StarCounts(normalLevels.Select(l => (int)Median(l.Select(r => (float)r.Stars))))}");
        var never = normalLevels.Where(l => l.All(r => !r.Cleared)).Select(l => l.Key.Level).ToList();
        // Shares no level with the never-cleared list, so subtracting both from the total leaves
        // the levels cleared in every play.
        var sometimes = normalLevels.Where(l => l.Any(r => !r.Cleared) && l.Any(r => r.Cleared)).ToList();
        output.WriteLine($"  levels always cleared: {normalLevels.Count - never.Count - sometimes.Count} of {normalLevels.Count}");
        output.WriteLine($"  levels never cleared: {never.Count}" + (never.Count == 0 ? "" : " (" + string.Join(", ", never) + ")"));
        var unclear = normalLevels.Where(l => l.Any(r => !r.Cleared))
            .Select(l => $"{l.Key.Level} ({l.Count(r => !r.Cleared)}, {Median(l.Where(r => !r.Cleared).Select(r => (float)r.BricksLeft)):0} left)").ToList();
        output.WriteLine("  levels not always cleared (plays not cleared, median breakable bricks left): " + (unclear.Count == 0 ? "none" : string.Join(", ", unclear)));
        output.WriteLine("  by band of levels: levels played, always cleared, median play time of the clears, median shipped Star3:");
        foreach (var (from, to) in Bands)
        {
            var band = normalLevels.Where(l => l.Key.Level >= from && l.Key.Level <= to).ToList();
            if (band.Count == 0)
                continue;
            // Pools the plays of the whole band, so a level with more clears weighs more here,
            // while the Star3 median below takes one value per level.
            var clears = band.SelectMany(l => l).Where(r => r.Cleared).Select(r => r.PlayTime).ToList();
            string median = clears.Count > 0 ? Median(clears).ToString("0", CultureInfo.InvariantCulture) + " s" : "-";
            float star3 = Median(band.Select(l => (float)times[l.Key].Star3));
            output.WriteLine($"    {from,3}-{to,-3}: {band.Count,3} levels, {band.Count(l => l.All(r => r.Cleared)),3} always cleared, {median,6}, Star3 {star3,4:0} s");
        }
    }

    /// <summary>The median of <paramref name="values"/>: the middle one, or halfway between the middle two; 0 when there is none.</summary>
    public static float Median(IEnumerable<float> values)
    {
        // Sorts into a new list, so callers may pass values in any order and keep theirs
        // unchanged.
        var sorted = values.Order().ToList();
        if (sorted.Count == 0)
            return 0f;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>
    /// Rates a play as if it had taken the given share of its time. It does not look at whether the
    /// play cleared, so the caller must give uncleared plays 0 itself.
    /// </summary>
    private static int Stars(LevelResult r, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, float share)
    {
        var (star3, star2) = times[(r.Run.Event, r.Run.Level)];
        return StarRule.Stars(share * r.PlayTime, star3, star2);
    }

    /// <summary>
    /// Counts in the order 3, 2, 1, 0: stars 3, 3, 1, 0 give "2/0/1/1".
    /// </summary>
    private static string StarCounts(IEnumerable<int> stars)
    {
        var list = stars.ToList();
        return string.Join('/', new[] { 3, 2, 1, 0 }.Select(s => list.Count(x => x == s).ToString(CultureInfo.InvariantCulture)));
    }

    private static string Format((int Star3, int Star2) times) => $"{times.Star3,5} {times.Star2,5}";
}
