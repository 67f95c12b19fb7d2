using System.Globalization;
using System.Text;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// Samples this copy's own figures (the Prometheus counters that /metrics shows) every
/// <see cref="ServerSettings.FiguresSampleSeconds"/>, keeping the last <see cref="Kept"/>
/// samples for the console's charts: requests, answers with a 5xx status, replay proofs by
/// outcome, and the replay checks running or waiting.
/// </summary>
internal sealed class Figures(ServerSettings settings, ILogger<Figures> log) : BackgroundService
{
    public const int Kept = 360;

    private readonly Queue<FigureSample> m_Samples = new();

    public TimeSpan Period => TimeSpan.FromSeconds(Math.Max(0.05, settings.FiguresSampleSeconds));

    /// <summary>The samples kept, oldest first.</summary>
    public List<FigureSample> Samples()
    {
        lock (m_Samples)
            return [.. m_Samples];
    }

    /// <summary>Takes a sample now.</summary>
    public async Task SampleAsync(CancellationToken cancellation)
    {
        using var text = new MemoryStream();
        await Prometheus.Metrics.DefaultRegistry.CollectAndExportAsTextAsync(text, cancellation).ConfigureAwait(false);
        var sample = Read(Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length), DateTimeOffset.UtcNow);
        lock (m_Samples)
        {
            m_Samples.Enqueue(sample);
            while (m_Samples.Count > Kept)
                m_Samples.Dequeue();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Period);
        do
        {
            try
            {
                await SampleAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("The console could not sample the figures: {Reason}", e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    /// <summary>The figures of one Prometheus text exposition: sums over every series of the names it needs.</summary>
    internal static FigureSample Read(string exposition, DateTimeOffset at)
    {
        double requests = 0, errors = 0, proven = 0, refused = 0, busy = 0, queue = 0;
        foreach (var line in exposition.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            int space = line.LastIndexOf(' ');
            if (space <= 0 || !double.TryParse(line.AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                continue;
            int brace = line.IndexOf('{', StringComparison.Ordinal);
            string name = brace > 0 ? line[..brace] : line[..space];
            string labels = brace > 0 ? line[brace..space] : "";
            switch (name)
            {
                case "http_requests_received_total":
                    requests += value;
                    if (labels.Contains("code=\"5", StringComparison.Ordinal))
                        errors += value;
                    break;
                case "korvalis_proofs_total" when labels.Contains("outcome=\"proven\"", StringComparison.Ordinal):
                    proven += value;
                    break;
                case "korvalis_proofs_total" when labels.Contains("outcome=\"refused\"", StringComparison.Ordinal):
                    refused += value;
                    break;
                // Checks that did not play: no turn in time, over the player's quota, or called off.
                case "korvalis_proofs_total" when labels.Contains("outcome=\"busy\"", StringComparison.Ordinal)
                    || labels.Contains("outcome=\"overquota\"", StringComparison.Ordinal) || labels.Contains("outcome=\"callergone\"", StringComparison.Ordinal):
                    busy += value;
                    break;
                case "korvalis_proof_queue":
                    queue += value;
                    break;
            }
        }
        return new FigureSample(at, requests, errors, proven, refused, busy, queue);
    }
}

/// <summary>One sample of the figures: counters since the start (requests, errors, proofs by outcome) and the checks queued at that moment.</summary>
internal readonly record struct FigureSample(DateTimeOffset At, double Requests, double Errors, double Proven, double Refused, double Busy, double Queue);
