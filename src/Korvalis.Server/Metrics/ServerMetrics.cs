using Prometheus;

namespace Korvalis.Server.Metrics;

/// <summary>
/// The server's own figures in the Prometheus format, beside the request counts and durations
/// per route that the HTTP middleware keeps: scores by board and outcome, replay proofs by
/// outcome and how long they took, the checks running or waiting, world levels' publishes and clears, and requests failed because the database was away.
/// </summary>
internal static class ServerMetrics
{
    public static readonly Counter Scores = Prometheus.Metrics.CreateCounter(
        "korvalis_scores_total", "Scores posted, by board and by what became of them (applied, repeated, refused).", "board", "outcome");

    public static readonly Counter Proofs = Prometheus.Metrics.CreateCounter(
        "korvalis_proofs_total", "Replay checks of scores on proven boards, by outcome (proven, refused, busy, overquota, callergone).", "outcome");

    public static readonly Histogram ProofSeconds = Prometheus.Metrics.CreateHistogram(
        "korvalis_proof_seconds", "Real seconds a replay check took once it had its turn.",
        new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.05, 2, 10) });

    public static readonly Counter WorldLevels = Prometheus.Metrics.CreateCounter(
        "korvalis_world_levels_total", "World level publishes and clears, by what became of them (published, cleared, repeated, refused).", "outcome");

    public static readonly Gauge ProofQueue = Prometheus.Metrics.CreateGauge(
        "korvalis_proof_queue", "Replay checks running or waiting for their turn now.");

    public static readonly Counter DatabaseOutages = Prometheus.Metrics.CreateCounter(
        "korvalis_database_unavailable_total", "Requests answered 503 because the database could not be reached.");
}
