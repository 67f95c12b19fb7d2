using System.Globalization;

namespace Korvalis.Bench.Levels;

/// <summary>Prints the measured plays: a line per level, then the star distributions over the normal levels.</summary>
internal static class LevelReport
{
    public static void Print(List<LevelResult> results, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, TextWriter output)
    {
        var levels = results.GroupBy(r => (r.Run.Event, r.Run.Level)).OrderBy(g => g.Key.Event).ThenBy(g => g.Key.Level).ToList();
        output.WriteLine("  level | Star3 Star2 | cleared | play s median (min-max) | balls lost median (max) | failures median (max) | stars 3/2/1/- | measured rule Star3 Star2");
        foreach (var level in levels)
        {
            var (star3, star2) = times[level.Key];
            var clears = level.Where(r => r.Cleared).Select(r => r.PlayTime).Order().ToList();
            var rule = level.Key.Event || clears.Count * 2 <= level.Count() ? "-" : Format(StarRule.FromMedian(Median(clears)));
            string played = clears.Count > 0 ? $"{Median(clears),6:0} ({clears[0]:0}-{clears[^1]:0})" : "     -";
            string key = (level.Key.Event ? "E" : "") + level.Key.Level.ToString(CultureInfo.InvariantCulture);
            output.WriteLine(
                $"  {key,5} | {star3,5} {star2,5} | {clears.Count,3}/{level.Count(),-3} | {played,-23} | {Median(level.Select(r => (float)r.BallsLost)),17:0} ({level.Max(r => r.BallsLost)}) | {Median(level.Select(r => (float)r.Failures)),15:0} ({level.Max(r => r.Failures)}) | {StarCounts(level.Select(r => r.Stars))} | {rule}");
        }

        var normal = results.Where(r => !r.Run.Event).ToList();
        if (normal.Count == 0)
            return;
        output.WriteLine();
        output.WriteLine($"  normal levels, {normal.Count} plays; stars 3/2/1/not cleared:");
        output.WriteLine($"    the bot, shipped star times:        {StarCounts(normal.Select(r => r.Stars))}");
        output.WriteLine($"    a good player ({StarRule.GoodPlayerShare:0.00} x the bot's time): {StarCounts(normal.Select(r => r.Cleared ? Stars(r, times, StarRule.GoodPlayerShare) : 0))}");
        output.WriteLine($"    levels by the bot's median stars:   {StarCounts(levels.Where(l => !l.Key.Event).Select(l => (int)Median(l.Select(r => (float)r.Stars))))}");
        var unclear = levels.Where(l => !l.Key.Event && l.Any(r => !r.Cleared))
            .Select(l => $"{l.Key.Level} ({l.Count(r => !r.Cleared)}, {Median(l.Where(r => !r.Cleared).Select(r => (float)r.BricksLeft)):0} left)").ToList();
        output.WriteLine("    levels the bot did not always clear (plays not cleared, median breakable bricks left): " + (unclear.Count == 0 ? "none" : string.Join(", ", unclear)));
        output.WriteLine("  median play time by band of levels:");
        foreach (var (from, to) in new[] { (1, 15), (16, 40), (41, 75), (76, 120) })
        {
            var band = normal.Where(r => r.Cleared && r.Run.Level >= from && r.Run.Level <= to).Select(r => r.PlayTime).ToList();
            if (band.Count > 0)
                output.WriteLine($"    {from,3}-{to,-3}: {Median(band),5:0} s");
        }
    }

    private static int Stars(LevelResult r, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, float share)
    {
        var (star3, star2) = times[(r.Run.Event, r.Run.Level)];
        return StarRule.Stars(share * r.PlayTime, star3, star2);
    }

    private static string StarCounts(IEnumerable<int> stars)
    {
        var list = stars.ToList();
        return string.Join('/', new[] { 3, 2, 1, 0 }.Select(s => list.Count(x => x == s).ToString(CultureInfo.InvariantCulture)));
    }

    private static string Format((int Star3, int Star2) times) => $"{times.Star3,5} {times.Star2,5}";

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0)
            return 0f;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }
}
