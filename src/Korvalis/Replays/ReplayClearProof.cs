using System.Globalization;
using Korvalis.Core;
using Korvalis.Levels;

namespace Korvalis.Replays;

/// <summary>
/// Proves a clear of a level of a player's by its replay: the level code must read, the file
/// must read (checksum, format and simulation version), be of a level of a player's, claim a
/// clear, and play back headless on the code's level to that same clear. The replay does not
/// hold its level, so a replay of another level is refused by the level's digest as it begins.
/// </summary>
public sealed class ReplayClearProof(Func<byte[], string, Task<ReplayCheck>> playBack)
{
    /// <summary>
    /// What the replay makes of a clear of the level of <paramref name="levelCode"/>:
    /// <see cref="ReplayCheck.Agreed"/> proves it, with its time; a code or file that does not read,
    /// a replay of another kind of level, one that claims no clear, or one too long is
    /// <see cref="ReplayCheck.Refused"/> before anything is played.
    /// </summary>
    public async Task<ReplayCheck> ProveAsync(string levelCode, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(levelCode);
        ArgumentNullException.ThrowIfNull(replay);
        if (LevelCode.Decode(levelCode, out string? unread) is null)
            return new ReplayCheck.Refused(unread ?? "the level code does not read.");
        if (ReplayFile.Decode(replay, out string? problem) is not { } run)
            return new ReplayCheck.Refused(problem ?? "the replay does not read.");
        if (run.LevelType != LevelType.Custom)
            return new ReplayCheck.Refused("the replay is of level " + Text(run.Level) + " of the game, not of this level.");
        if (!run.Result.Cleared)
            return new ReplayCheck.Refused("the replay does not clear the level: it ended with a ball lost after " + Text(run.Result.PlayTimeMs) + " ms.");
        if (run.FrameCount > ReplayScoreProof.MaxPlayedFrames)
            return new ReplayCheck.Refused("the replay holds " + Text(run.FrameCount) + " frames, more than the " + Text(ReplayScoreProof.MaxPlayedFrames) + " a proof plays.");
        return await playBack(replay, levelCode).ConfigureAwait(false);
    }

    /// <summary>Why <paramref name="check"/> does not prove the clear, or null when it does.</summary>
    public static string? Reason(ReplayCheck check) => check switch
    {
        ReplayCheck.Agreed => null,
        ReplayCheck.Differed d => "the replay played back differently from the clear it claims: " + Text(d.PlayTimeMs) + " ms in " + Text(d.Frames)
            + " frames; it parts from its record at step " + Text(d.FirstDifferingStep) + " (frame " + Text(d.FirstDifferingFrame) + ").",
        ReplayCheck.Refused r => r.Reason,
        ReplayCheck.GaveUp g => g.Reason,
        _ => throw new ArgumentOutOfRangeException(nameof(check)),
    };

    /// <summary>The proven clear time in milliseconds, or why the clear is refused.</summary>
    public async Task<(long PlayTimeMs, string? Problem)> CheckAsync(string levelCode, byte[] replay)
    {
        var check = await ProveAsync(levelCode, replay).ConfigureAwait(false);
        return (check is ReplayCheck.Agreed agreed ? agreed.PlayTimeMs : 0, Reason(check));
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
