/*
 * Turns the plays of normal levels into one PNG chart; event plays are dropped at the start. Draw
 * works in a single pass: it lays down the star times, then each player's medians and band lines,
 * then the band edges, and sets the axes last because their upper limit depends on the highest
 * value met on the way. Medians come from LevelReport, as do the bands, so the picture and the
 * printed report agree on both.
 */
using Korvalis.Data;
using ScottPlot;

namespace Korvalis.Bench.Levels;

/// <summary>
/// Draws the levels benchmark as a picture: each player's median clear time by normal level,
/// the shipped three-star and two-star times as steps, and each player's median over each band
/// of the difficulty curve as a flat line across the band.
/// </summary>
internal static class LevelPlot
{
    /// <summary>
    /// Keys are matched by exact case; a player missing here is still drawn, in black.
    /// </summary>
    private static readonly Dictionary<string, Color> s_Colours = new(StringComparer.Ordinal)
    {
        ["bot"] = Colors.Gray,
        ["novice"] = Colors.OrangeRed,
        ["casual"] = Colors.DodgerBlue,
        ["skilled"] = Colors.SeaGreen,
    };

    /// <summary>
    /// Every normal level in the results needs an entry in the times table, or the lookup throws.
    /// With no normal plays it returns before touching the disk, so no picture is written.
    /// </summary>
    public static void Draw(List<LevelResult> results, Dictionary<(bool Event, int Level), (int Star3, int Star2)> times, IReadOnlyList<string> players, string path)
    {
        var normal = results.Where(r => !r.Run.Event).ToList();
        var plot = new Plot();
        var levels = normal.Select(r => r.Run.Level).Distinct().Order().ToList();
        if (levels.Count == 0)
            return;
        double[] xs = [.. levels.Select(l => (double)l)];
        var three = plot.Add.Scatter(xs, [.. levels.Select(l => (double)times[(false, l)].Star3)]);
        Style(three, "Star3 (shipped)", Colors.DarkGoldenRod, 0);
        three.ConnectStyle = ConnectStyle.StepHorizontal;
        // Star2 is stored as seconds on top of Star3, so the limit is their sum: 40 and 20 draw a
        // step at 60.
        var two = plot.Add.Scatter(xs, [.. levels.Select(l => (double)(times[(false, l)].Star3 + times[(false, l)].Star2))]);
        Style(two, "Star3 + Star2 (shipped)", Colors.DarkGoldenRod.Lighten(0.4), 0);
        two.ConnectStyle = ConnectStyle.StepHorizontal;
        two.LinePattern = LinePattern.Dashed;

        double highest = levels.Max(l => (double)(times[(false, l)].Star3 + times[(false, l)].Star2));
        foreach (string player in players)
        {
            // Levels without a median are left out, so the player's line runs straight across the
            // gap.
            var medians = levels
                .Select(l => (Level: l, Times: LevelReport.Times(normal.Where(r => r.Run.Player == player && r.Run.Level == l))))
                .Where(m => m.Times.Median is not null)
                .ToList();
            if (medians.Count == 0)
                continue;
            highest = Math.Max(highest, medians.Max(m => m.Times.Median!.Value));
            var colour = s_Colours.GetValueOrDefault(player, Colors.Black);
            double[] at = [.. medians.Select(m => (double)m.Level)];
            double[] seconds = [.. medians.Select(m => (double)m.Times.Median!.Value)];
            var line = plot.Add.Scatter(at, seconds);
            Style(line, player + " median", colour, 4);
            foreach (var (from, to) in LevelReport.Bands)
            {
                // This takes the median of the level medians, so each level weighs the same
                // however many plays it had.
                var band = medians.Where(m => m.Level >= from && m.Level <= to).Select(m => m.Times.Median!.Value).ToList();
                if (band.Count == 0)
                    continue;
                double median = LevelReport.Median(band);
                var flat = plot.Add.Line(from - 0.5, median, to + 0.5, median);
                flat.LineColor = colour.WithAlpha(0.8);
                flat.LineWidth = 3;
                flat.LinePattern = LinePattern.Dotted;
            }
        }
        // Edges fall halfway between levels, such as 15.5 between bands 1-15 and 16-40; the first
        // band needs none.
        foreach (var (from, _) in LevelReport.Bands.Skip(1))
        {
            var edge = plot.Add.VerticalLine(from - 0.5);
            edge.Color = Colors.Black.WithAlpha(0.25);
            edge.LineWidth = 1;
        }
        plot.Title("Clear time by level: medians of each player's plays, shipped star times, band medians (dotted)");
        plot.XLabel("level");
        plot.YLabel("play time to a clear, s");
        plot.Axes.SetLimitsX(levels[0] - 1, levels[^1] + 1);
        // Leaves 5% of headroom, and shows at least 60 s: a highest value of 200 gives a limit of
        // 210.
        plot.Axes.SetLimitsY(0, Math.Max(60, highest * 1.05));
        plot.ShowLegend(Alignment.UpperLeft);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        plot.SavePng(path, 1800, 900);
    }

    private static void Style(ScottPlot.Plottables.Scatter scatter, string legend, Color colour, float marker)
    {
        scatter.LegendText = legend;
        scatter.Color = colour;
        scatter.LineWidth = 2;
        scatter.MarkerSize = marker;
    }
}
