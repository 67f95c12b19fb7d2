/*
 * Turns the samples held by Figures into four charts inside the console's page frame. Counters
 * become differences between neighbouring samples through Deltas, while the proof queue is a level
 * and is plotted as sampled, less its first sample so that it has as many points as the others.
 * With fewer than two samples there is no difference to draw, so a message takes the charts'
 * place.
 */
using System.Globalization;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>The console's first page: this copy's figures as charts, each point one sampling period.</summary>
internal static class FiguresPage
{
    public static IResult Show(HttpContext context, Figures figures)
    {
        // A list of its own, copied under the lock, so a sample taken meanwhile changes neither
        // the count nor the span below.
        var samples = figures.Samples();
        string period = figures.Period.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        Html content;
        if (samples.Count < 2)
        {
            content = Html.Of($"<p class=\"message\">The charts need two samples of the figures, taken every {period}; load the page again in a moment.</p>");
        }
        else
        {
            var span = samples[^1].At - samples[0].At;
            // Cuts down to whole units: 119 s reads "1 min ago" and 59.9 s reads "59 s ago".
            string ago = (span.TotalMinutes >= 1 ? ((int)span.TotalMinutes).ToString(CultureInfo.InvariantCulture) + " min" : ((int)span.TotalSeconds).ToString(CultureInfo.InvariantCulture) + " s") + " ago";
            content = Html.Of($"""
                <p class="muted">This copy of the server since it started, one point every {period} (the last {Figures.Kept} kept). Counts are per period.</p>
                <div class="charts">
                {SvgChart.Draw("Requests", ago, [("requests", Deltas(samples, s => s.Requests))])}
                {SvgChart.Draw("Errors (5xx answers)", ago, [("errors", Deltas(samples, s => s.Errors))])}
                {SvgChart.Draw("Replay proofs", ago, [("proven", Deltas(samples, s => s.Proven)), ("refused", Deltas(samples, s => s.Refused)), ("not checked", Deltas(samples, s => s.Busy))])}
                {SvgChart.Draw("Proof queue (checks running or waiting)", ago, [("queued", [.. samples.Skip(1).Select(s => s.Queue)])], gauge: true)}
                </div>
                """);
        }
        return ConsolePage.Show(context, "Figures", content, "/console");
    }

    // A counter's growth from one sample to the next; a counter that went back (a new process) counts from zero.
    private static double[] Deltas(List<FigureSample> samples, Func<FigureSample, double> value) =>
        [.. samples.Zip(samples.Skip(1), (a, b) => Math.Max(0, value(b) - value(a)))];
}
