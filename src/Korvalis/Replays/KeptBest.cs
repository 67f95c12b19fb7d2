using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Storage;

namespace Korvalis.Replays;

/// <summary>
/// The best run kept for a normal level, opened to be watched from the level list: its file must
/// read as a replay of this simulation version, be of that very level, and have been played on
/// the level as this build makes it (settings, rows and drop items), so that it plays back the
/// same. Checked before the Game scene loads, so a run that cannot be watched is told to the
/// player on the list, and its file stays as it is.
/// </summary>
public static class KeptBest
{
    /// <summary>The best run kept for normal level <paramref name="level"/>; null, with <paramref name="problem"/> saying why in a sentence, when it cannot be watched.</summary>
    public static RunReplay? Open(int level, DataManager data, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] file;
        try
        {
            file = DataFile.ReadAllBytes(ReplayStore.BestPath(LevelType.Normal, level), ReplayFile.MaxFileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse("Its file cannot be read: " + e.Message, out problem);
        }
        if (ReplayFile.Decode(file, out problem) is not { } run)
            return null;
        if (run.LevelType != LevelType.Normal || run.Level != level)
            return Refuse("The replay is of " + (run.LevelType == LevelType.Event ? "the event level " : "level ") + Text(run.Level) + ", not of level " + Text(level) + ".", out problem);
        if (LevelProblem(level, data) is { } unplayable)
            return Refuse(unplayable, out problem);
        var info = data.GetStageInfo(level)!;
        if (!StageDigest.Matches(run, info, data.GetStageData(level), data.GetDropItem))
            return Refuse("It was played on level " + Text(level) + " as another version of the game makes it: the level's rows differ from this version's.", out problem);
        return run;
    }

    /// <summary>Why this build cannot play normal level <paramref name="level"/> at all, in the words the Game scene logs; null when it can.</summary>
    public static string? LevelProblem(int level, DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var problems = data.CheckStage(level);
        return problems.Count == 0 ? null : "Level " + Text(level) + " cannot be played: " + string.Join("; ", problems) + ".";
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static RunReplay? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
