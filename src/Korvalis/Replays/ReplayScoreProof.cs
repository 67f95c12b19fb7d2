using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Timing;
using Korvalis.Platform.GamesService;

namespace Korvalis.Replays;

/// <summary>
/// Proves an event score by its replay: the file must read (checksum, format and simulation
/// version), be of the event level, claim the score as its own result, and play back headless
/// to that same result.
/// </summary>
public sealed class ReplayScoreProof(Func<byte[], Task<ReplayCheck>> playBack) : IScoreProof
{
    /// <summary>
    /// The most frames a proof plays: an hour of play, against the day a replay file may hold
    /// (<see cref="ReplayFile.MaxFrames"/>), as each played frame costs the server its time.
    /// </summary>
    public const int MaxPlayedFrames = 60 * 60 * Time.FramesPerSecond;

    public async Task<string?> CheckAsync(string leaderboardId, long score, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (ReplayFile.Decode(replay, out string? problem) is not { } run)
            return problem;
        if (run.LevelType != LevelType.Event)
            return "the replay is of level " + Text(run.Level) + ", not of the event level.";
        if (run.FrameCount > MaxPlayedFrames)
            return "the replay holds " + Text(run.FrameCount) + " frames, more than the " + Text(MaxPlayedFrames) + " a proof plays.";
        if (run.Result.PlayTimeMs != score)
            return "the claimed time of " + Text(score) + " ms is not the replay's " + Text(run.Result.PlayTimeMs) + " ms.";
        var check = await playBack(replay).ConfigureAwait(false);
        if (check.Problem is not null)
            return check.Problem;
        if (!check.Agrees || check.PlayTimeMs != score)
            return "the replay played back to " + Text(check.PlayTimeMs) + " ms, not the claimed " + Text(score) + " ms.";
        return null;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a replay played back to: whether it agreed with its recorded result (to the bit, in as many frames), its time and frames, or why it could not be played.</summary>
public readonly record struct ReplayCheck(bool Agrees, long PlayTimeMs, int Frames, string? Problem)
{
    /// <summary>The check gave up (no turn or no end in time), which says nothing of the replay: it may be tried again.</summary>
    public bool GaveUp { get; init; }
}
