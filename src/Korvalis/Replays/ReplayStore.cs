using System.Globalization;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;

namespace Korvalis.Replays;

/// <summary>
/// The replays kept in the data folder's "replays" folder: per normal level the best clear
/// ("level-N-best.kvr": fewest seconds, then most stars) and the last run ("level-N-last.kvr"),
/// and the best event run ("event-best.kvr", the longest). With <see cref="RecordFolder"/> set
/// (<c>--record DIR</c>), every run is also written there under a number of its own.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";

    /// <summary>Where every run is also written, or null.</summary>
    public static string? RecordFolder { get; set; }

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    public static string BestPath(LevelType type, int level) => Path.Combine(Folder, Name(type, level) + "-best" + ReplayFile.Extension);

    public static string LastPath(int level) => Path.Combine(Folder, Name(LevelType.Normal, level) + "-last" + ReplayFile.Extension);

    /// <summary>The best run kept for a level, or null when there is none that reads.</summary>
    public static RunReplay? Best(LevelType type, int level)
    {
        string path = BestPath(type, level);
        return File.Exists(path) ? ReplayFile.Load(path, out _) : null;
    }

    /// <summary>Keeps a finished run: as the last run of a normal level, as the best when it beats the kept one, and in the record folder.</summary>
    public static void Keep(RunReplay run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.LevelType == LevelType.Normal)
            ReplayFile.Save(run, LastPath(run.Level));
        bool counts = run.LevelType == LevelType.Event || run.Result.Cleared;
        if (counts && (Best(run.LevelType, run.Level) is not { } best || run.Beats(best)))
            ReplayFile.Save(run, BestPath(run.LevelType, run.Level));
        if (RecordFolder is { } folder)
            ReplayFile.Save(run, NextFree(folder, Name(run.LevelType, run.Level)));
    }

    private static string Name(LevelType type, int level) =>
        type == LevelType.Event ? "event" : "level-" + level.ToString(CultureInfo.InvariantCulture);

    private static string NextFree(string folder, string name)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, name + "-run-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
            if (!File.Exists(path))
                return path;
        }
    }
}
