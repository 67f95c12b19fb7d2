using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;

namespace Korvalis.Replays;

/// <summary>
/// A run listed on the event leaderboard, opened to be watched: its file must read as a replay
/// of an event level, and that level must be in this build's tables with the rows the run was
/// played on, so that it plays back the same. Checked before the Game scene loads, so a run that
/// cannot be watched is told to the player and changes nothing.
/// </summary>
public static class ListedRun
{
    /// <summary>The run in <paramref name="file"/>; null, with <paramref name="problem"/> saying why in a sentence, when it cannot be watched.</summary>
    public static RunReplay? Open(byte[] file, DataManager data, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(data);
        if (ReplayFile.Decode(file, out problem) is not { } run)
            return null;
        if (run.LevelType != LevelType.Event)
            return Refuse("The replay is of level " + Text(run.Level) + ", not of an event level.", out problem);
        if (data.CheckStage(run.Level, isEvent: true).Count > 0 || data.GetEventInfo(run.Level) is not { } info)
            return Refuse("The replay is of the event level " + Text(run.Level) + ", which this build does not have.", out problem);
        if (!StageDigest.Matches(run, info, data.GetStageData(run.Level, isEvent: true), data.GetDropItem))
            return Refuse("The replay is of the event level " + Text(run.Level) + " as another build made it: the level's rows differ from this build's.", out problem);
        return run;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static RunReplay? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
