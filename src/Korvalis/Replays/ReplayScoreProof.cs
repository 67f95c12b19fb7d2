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

    /// <summary>
    /// What the replay makes of a claim of <paramref name="score"/>: <see cref="ReplayCheck.Agreed"/>
    /// proves it; a file that does not read, is of another level, too long, or claims another time
    /// is <see cref="ReplayCheck.Refused"/> before anything is played.
    /// </summary>
    public async Task<ReplayCheck> ProveAsync(long score, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (ReplayFile.Decode(replay, out string? problem) is not { } run)
            return new ReplayCheck.Refused(problem ?? "the replay does not read.");
        if (run.LevelType != LevelType.Event)
            return new ReplayCheck.Refused("the replay is of level " + Text(run.Level) + ", not of the event level.");
        if (run.FrameCount > MaxPlayedFrames)
            return new ReplayCheck.Refused("the replay holds " + Text(run.FrameCount) + " frames, more than the " + Text(MaxPlayedFrames) + " a proof plays.");
        if (run.Result.PlayTimeMs != score)
            return new ReplayCheck.Refused("the claimed time of " + Text(score) + " ms is not the replay's " + Text(run.Result.PlayTimeMs) + " ms.");
        return await playBack(replay).ConfigureAwait(false);
    }

    /// <summary>Why <paramref name="check"/> does not prove <paramref name="score"/>, or null when it does.</summary>
    public static string? Reason(ReplayCheck check, long score) => check switch
    {
        ReplayCheck.Agreed => null,
        ReplayCheck.Differed d => "the replay played back to " + Text(d.PlayTimeMs) + " ms, not the claimed " + Text(score)
            + " ms: it parts from its record at step " + Text(d.FirstDifferingStep) + " (frame " + Text(d.FirstDifferingFrame) + ").",
        ReplayCheck.Refused r => r.Reason,
        ReplayCheck.GaveUp g => g.Reason,
        _ => throw new ArgumentOutOfRangeException(nameof(check)),
    };

    public async Task<string?> CheckAsync(string leaderboardId, long score, byte[] replay) => Reason(await ProveAsync(score, replay).ConfigureAwait(false), score);

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
