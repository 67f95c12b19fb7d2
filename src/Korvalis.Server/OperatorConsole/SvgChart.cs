/*
 * Draws one chart as a figure with an inline SVG and a legend. Draw finds the largest value over
 * all the series and uses it as their common scale, so lines in one chart compare directly. Points
 * turns values into coordinates inside the margins, and Format writes the numbers for the labels.
 */
using System.Globalization;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>A line chart drawn on the server as inline SVG: up to three series over the samples, with the largest value and the time span as labels.</summary>
internal static class SvgChart
{
    /// <summary>
    /// In viewBox units, with y growing downwards. The plot itself is 320 - 36 - 8 = 276 wide and
    /// 140 - 10 - 22 = 108 high.
    /// </summary>
    private const double Width = 320, Height = 140, Left = 36, Right = 8, Top = 10, Bottom = 22;

    /// <summary>
    /// Picked by the series' position, as LegendClasses is; a fourth series would need an entry in
    /// both.
    /// </summary>
    private static readonly string[] Classes = ["line", "line second", "line third"];

    private static readonly string[] LegendClasses = ["first", "second", "third"];

    /// <summary>The chart of counts per period (<paramref name="gauge"/> false) or of a level at each sample (true), which the legend sums or does not.</summary>
    public static Html Draw(string title, string span, IReadOnlyList<(string Name, double[] Values)> series, bool gauge = false)
    {
        // Needs at least one series, as Max throws on none; a series without values is fine.
        int points = series.Max(s => s.Values.Length);
        // The floor of 1 keeps Points from dividing by zero and lays an all-zero series flat on
        // the axis.
        double top = Math.Max(1, series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        var lines = series.Select((s, i) => Html.Of($"<polyline class=\"{Classes[i]}\" points=\"{Points(s.Values, points, top)}\"/>"));
        var legend = series.Select((s, i) => Html.Of($"<li class=\"{LegendClasses[i]}\">{s.Name}: {Format(s.Values.LastOrDefault())} now, {(gauge ? "at most " + Format(s.Values.DefaultIfEmpty(0).Max()) : Format(s.Values.Sum()) + " in all")}</li>"));
        string summary = title + ": " + string.Join("; ", series.Select(s => s.Name + " " + Format(s.Values.LastOrDefault()) + " in the last sample, at most " + Format(s.Values.DefaultIfEmpty(0).Max())));
        return Html.Of($"""
            <figure class="card chart">
            <figcaption><strong>{title}</strong></figcaption>
            <svg viewBox="0 0 {Width} {Height}" role="img" aria-label="{summary}">
            <line class="axis" x1="{Left}" y1="{Top}" x2="{Left}" y2="{Height - Bottom}"/>
            <line class="axis" x1="{Left}" y1="{Height - Bottom}" x2="{Width - Right}" y2="{Height - Bottom}"/>
            <text x="{Left - 4}" y="{Top + 8}" text-anchor="end">{Format(top)}</text>
            <text x="{Left - 4}" y="{Height - Bottom}" text-anchor="end">0</text>
            <text x="{Left}" y="{Height - 6}">{span}</text>
            <text x="{Width - Right}" y="{Height - 6}" text-anchor="end">now</text>
            {lines}
            </svg>
            <ul class="legend">{legend}</ul>
            </figure>
            """);
    }

    private static string Points(double[] values, int points, double top)
    {
        double step = points <= 1 ? 0 : (Width - Left - Right) / (points - 1);
        // Shifts a shorter series right so that the newest values line up at "now": with 5 points
        // and 3 values, the first lands in the third column.
        int skip = points - values.Length;
        // The invariant culture matters, as a decimal comma would break the x,y pairs. Half of top
        // gives y = 140 - 22 - 54 = 64.
        return string.Join(' ', values.Select((v, i) => string.Create(CultureInfo.InvariantCulture,
            $"{Left + ((i + skip) * step):0.#},{Height - Bottom - (v / top * (Height - Top - Bottom)):0.#}")));
    }

    private static string Format(double value) => value.ToString(value == Math.Floor(value) ? "0" : "0.##", CultureInfo.InvariantCulture);
}
