using Korvalis.Replays;
using Newtonsoft.Json;

namespace Korvalis.Boot;

/// <summary>The replay part of a run report: the result the file recorded, the one its playback reached, and whether they agree.</summary>
public sealed class ReplayReport
{
    [JsonProperty("recorded")]
    public ReplayResultReport? Recorded { get; init; }

    [JsonProperty("replayed")]
    public ReplayResultReport? Replayed { get; init; }

    [JsonProperty("agree")]
    public bool Agree { get; init; }

    [JsonProperty("problem")]
    public string? Problem { get; init; }

    /// <summary>The playback of this run, or null when it played no replay.</summary>
    public static ReplayReport? FromPlayback()
    {
        if (ReplayPlayback.Current is not { } replay)
            return null;
        return new ReplayReport
        {
            Recorded = new ReplayResultReport(replay.Result, replay.FrameCount),
            Replayed = ReplayPlayback.Replayed is { } r ? new ReplayResultReport(r, ReplayPlayback.FramesPlayed) : null,
            Agree = ReplayPlayback.Agrees,
            Problem = ReplayPlayback.Problem,
        };
    }
}

/// <summary>One result in a <see cref="ReplayReport"/>.</summary>
public sealed class ReplayResultReport(ReplayResult result, int frames)
{
    [JsonProperty("cleared")]
    public bool Cleared { get; } = result.Cleared;

    [JsonProperty("play_time_ms")]
    public long PlayTimeMs { get; } = result.PlayTimeMs;

    [JsonProperty("stars")]
    public int Stars { get; } = result.Stars;

    [JsonProperty("frames")]
    public int Frames { get; } = frames;
}
