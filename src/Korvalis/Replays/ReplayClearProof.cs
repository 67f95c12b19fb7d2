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
    /// <summary>The proven clear time in milliseconds, or why the clear is refused.</summary>
    public async Task<(long PlayTimeMs, string? Problem)> CheckAsync(string levelCode, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(levelCode);
        ArgumentNullException.ThrowIfNull(replay);
        if (LevelCode.Decode(levelCode, out string? unread) is null)
            return (0, unread);
        if (ReplayFile.Decode(replay, out string? problem) is not { } run)
            return (0, problem);
        if (run.LevelType != LevelType.Custom)
            return (0, "the replay is of level " + Text(run.Level) + " of the game, not of this level.");
        if (!run.Result.Cleared)
            return (0, "the replay does not clear the level: it ended with a ball lost after " + Text(run.Result.PlayTimeMs) + " ms.");
        if (run.FrameCount > ReplayScoreProof.MaxPlayedFrames)
            return (0, "the replay holds " + Text(run.FrameCount) + " frames, more than the " + Text(ReplayScoreProof.MaxPlayedFrames) + " a proof plays.");
        var check = await playBack(replay, levelCode).ConfigureAwait(false);
        if (check.Problem is not null)
            return (0, check.Problem);
        if (!check.Agrees)
            return (0, "the replay played back differently from the clear it claims: " + Text(check.PlayTimeMs) + " ms in " + Text(check.Frames) + " frames.");
        return (check.PlayTimeMs, null);
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
