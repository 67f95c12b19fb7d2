using System.Globalization;
using Korvalis.Data;

namespace Korvalis.Bench.Levels;

/// <summary>
/// Prints the measured plays: a line per level with each player's clears, median clear time with
/// its range and the stars earned with the shipped star times; then per player the shares of the
/// stars, the summary by band of the difficulty curve, and the levels outside the pacing and curve
/// limits.
/// </summary>
internal static class LevelReport
{
    /// <summary>The bands of the difficulty curve, by level number.</summary>
    public static readonly (int From, int To)[] Bands = [(1, 15), (16, 40), (41, 75), (76, 120)];

    /// <summary>The skilled profile's median clear time should lie within these seconds (the first band within the second pair).</summary>
    public const float PaceLeast = 30f, PaceMost = 150f, FirstBandMost = 75f;

    /// <summary>The novice should clear every play of the first band within this many seconds.</summary>
    public const float NoviceMost = 300f;

    /// <summary>Neighbouring levels of a band whose skilled medians differ by more than this factor make a cliff.</summary>
    public const float Cliff = 2f;

    public static void Print(List<LevelResult> results, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, IReadOnlyList<string> players, TextWriter output)
    {
        var levels = results.GroupBy(r => (r.Run.Event, r.Run.Level)).OrderBy(g => g.Key.Event).ThenBy(g => g.Key.Level).ToList();
        output.WriteLine("  each player: plays cleared, median clear s (fastest-slowest), plays with 3/2/1 stars with the shipped star times, median balls lost");
        output.WriteLine("  level | Star3 Star2 | " + string.Join(" | ", players.Select(p => $"{p,-CellWidth}")) + " | rule Star3 Star2");
        foreach (var level in levels)
        {
            var (star3, star2) = times[level.Key];
            var cells = players.Select(p => Cell(level.Where(r => r.Run.Player == p).ToList(), level.Key.Event));
            string key = (level.Key.Event ? "E" : "") + level.Key.Level.ToString(CultureInfo.InvariantCulture);
            output.WriteLine($"  {key,5} | {star3,5} {star2,5} | {string.Join(" | ", cells)} | {Rule(level.ToList(), level.Key.Event)}");
        }
        if (levels.Any(l => l.Key.Event))
            output.WriteLine("  (an event run, which goes on until its last ball is lost, counts as cleared when it ends; its stars are always three)");

        var normal = results.Where(r => !r.Run.Event).ToList();
        if (normal.Count == 0)
            return;
        output.WriteLine();
        output.WriteLine("  normal levels with the shipped star times, share of plays with 3/2/1 stars/not cleared:");
        foreach (string player in players)
        {
            var plays = normal.Where(r => r.Run.Player == player).ToList();
            var perLevel = plays.GroupBy(r => r.Run.Level).ToList();
            output.WriteLine($"    {player,-8} {Shares(plays.Select(r => r.Stars))}; levels where half or more of the plays earn 3 stars: {perLevel.Count(l => 2 * l.Count(r => r.Stars == 3) >= l.Count())} of {perLevel.Count}, 2 or more: {perLevel.Count(l => 2 * l.Count(r => r.Stars >= 2) >= l.Count())}");
        }
        output.WriteLine("  by band: levels, levels always cleared, median of the level medians (lowest-highest), share of 3/2/1/-, steepest step between neighbours");
        foreach (string player in players)
        {
            foreach (var (from, to) in Bands)
            {
                var band = normal.Where(r => r.Run.Player == player && r.Run.Level >= from && r.Run.Level <= to).GroupBy(r => r.Run.Level).OrderBy(g => g.Key).ToList();
                if (band.Count == 0)
                    continue;
                var medians = band.Select(l => (l.Key, Times(l).Median)).ToList();
                var known = medians.Where(m => m.Median is not null).Select(m => m.Median!.Value).ToList();
                string spread = known.Count == 0 ? "-" : $"{Median(known),4:0} s ({known.Min():0}-{known.Max():0})";
                var (steep, at) = Steepest(medians);
                output.WriteLine($"    {player,-8} {from,3}-{to,-3}: {band.Count,3} levels, {band.Count(l => l.All(r => r.Cleared)),3} always cleared, {spread,-16} {Shares(band.SelectMany(l => l).Select(r => r.Stars))}, steepest {steep:0.0}x{at}");
            }
        }
        PrintLimits(normal, output);
    }

    /// <summary>The levels outside the pacing limits and the cliffs of the curve, for the profiles the limits name.</summary>
    private static void PrintLimits(List<LevelResult> normal, TextWriter output)
    {
        var skilled = normal.Where(r => r.Run.Player == StarRule.ThreeStarPlayer).GroupBy(r => r.Run.Level).OrderBy(g => g.Key).ToList();
        if (skilled.Count > 0)
        {
            var slow = skilled.Where(l => Times(l).Median is not float m || m < PaceLeast || m > (l.Key <= Bands[0].To ? FirstBandMost : PaceMost))
                .Select(l => $"{l.Key} ({Seconds(Times(l).Median)})").ToList();
            output.WriteLine($"  pacing: skilled medians outside {PaceLeast:0}-{PaceMost:0} s ({PaceLeast:0}-{FirstBandMost:0} s in {Bands[0].From}-{Bands[0].To}): " + (slow.Count == 0 ? "none" : string.Join(", ", slow)));
            var cliffs = new List<string>();
            foreach (var (from, to) in Bands)
            {
                var band = skilled.Where(l => l.Key >= from && l.Key <= to).ToList();
                for (int i = 1; i < band.Count; i++)
                {
                    if (Times(band[i - 1]).Median is float a && Times(band[i]).Median is float b && Math.Max(a / b, b / a) > Cliff)
                        cliffs.Add($"{band[i - 1].Key}->{band[i].Key} ({a:0}->{b:0} s)");
                }
            }
            output.WriteLine($"  curve: neighbours within a band whose skilled medians differ more than {Cliff:0}x: " + (cliffs.Count == 0 ? "none" : string.Join(", ", cliffs)));
        }
        var novice = normal.Where(r => r.Run.Player == "novice" && r.Run.Level <= Bands[0].To).GroupBy(r => r.Run.Level).OrderBy(g => g.Key).ToList();
        if (novice.Count > 0)
        {
            var hard = novice.Where(l => l.Any(r => !r.Cleared || r.PlayTime > NoviceMost)).Select(l => $"{l.Key} ({l.Count(r => !r.Cleared || r.PlayTime > NoviceMost)} plays)").ToList();
            output.WriteLine($"  novice in {Bands[0].From}-{Bands[0].To}: levels with a play not cleared within {NoviceMost:0} s: " + (hard.Count == 0 ? "none" : string.Join(", ", hard)));
        }
    }

    /// <summary>The summary of a player's plays of one level.</summary>
    public static PlayTimes Times(IEnumerable<LevelResult> plays) => PlayTimes.Of(plays.Select(r => r.Cleared ? r.PlayTime : (float?)null));

    private const int CellWidth = 34;

    private static string Cell(List<LevelResult> plays, bool isEvent)
    {
        if (plays.Count == 0)
            return new string(' ', CellWidth);
        var t = Times(plays);
        string range = t.Fastest is null ? "" : $"({t.Fastest:0}-{(t.Slowest is float s ? s.ToString("0", CultureInfo.InvariantCulture) : "-")})";
        string stars = isEvent ? "" : string.Join('/', new[] { 3, 2, 1 }.Select(n => plays.Count(r => r.Stars == n)));
        float lost = Median(plays.Select(r => (float)r.BallsLost));
        return $"{t.Clears,2}/{t.Plays,-2} {Seconds(t.Median),4} {range,-9} {stars,-6} lost {lost,2:0}".PadRight(CellWidth);
    }

    /// <summary>The star times the rule gives from this run's plays, or why it gives none.</summary>
    private static string Rule(List<LevelResult> plays, bool isEvent)
    {
        if (isEvent)
            return "-";
        PlayTimes? Of(string player) => plays.Any(r => r.Run.Player == player) ? Times(plays.Where(r => r.Run.Player == player)) : null;
        return StarRule.From(Of(StarRule.Bot), Of(StarRule.ThreeStarPlayer), Of(StarRule.TwoStarPlayer), out _) is { } t ? $"{t.Star3,5} {t.Star2,5}" : "    -     -";
    }

    /// <summary>The largest factor between neighbouring medians, and where it is.</summary>
    private static (float Factor, string At) Steepest(List<(int Level, float? Median)> medians)
    {
        float steepest = 1f;
        string at = "";
        for (int i = 1; i < medians.Count; i++)
        {
            if (medians[i - 1].Median is float a && medians[i].Median is float b && Math.Max(a / b, b / a) > steepest)
            {
                steepest = Math.Max(a / b, b / a);
                at = $" ({medians[i - 1].Level}->{medians[i].Level})";
            }
        }
        return (steepest, at);
    }

    private static string Shares(IEnumerable<int> stars)
    {
        var list = stars.ToList();
        return string.Join('/', new[] { 3, 2, 1, 0 }.Select(s => (100f * list.Count(x => x == s) / Math.Max(1, list.Count)).ToString("0", CultureInfo.InvariantCulture) + "%"));
    }

    private static string Seconds(float? value) => value is float v ? v.ToString("0", CultureInfo.InvariantCulture) : "-";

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
}
