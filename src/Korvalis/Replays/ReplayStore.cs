using System.Globalization;
using System.Numerics;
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

    /// <summary>Where the path of the first ball of a level's best run is kept, beside the run.</summary>
    public static string BestBallPath(LevelType type, int level) => Path.ChangeExtension(BestPath(type, level), BallPathFile.Extension);

    /// <summary>The best run kept for a level, or null when there is none that reads.</summary>
    public static RunReplay? Best(LevelType type, int level)
    {
        string path = BestPath(type, level);
        return File.Exists(path) ? ReplayFile.Load(path, out _) : null;
    }

    /// <summary>
    /// The best run kept for a level with the path its first ball took, for racing it; the path
    /// is null when none was kept with this very run, or it does not read.
    /// </summary>
    public static (RunReplay? Best, Vector2[]? FirstBall) BestToRace(LevelType type, int level)
    {
        string runPath = BestPath(type, level);
        if (!File.Exists(runPath))
            return (null, null);
        byte[] run;
        byte[]? ball = null;
        try
        {
            run = File.ReadAllBytes(runPath);
            string ballPath = BestBallPath(type, level);
            if (File.Exists(ballPath))
                ball = File.ReadAllBytes(ballPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
        var best = ReplayFile.Decode(run, out _);
        return (best, best is not null && ball is not null ? BallPathFile.Decode(ball, run) : null);
    }

    /// <summary>
    /// Keeps a finished run: as the last run of a normal level, as the best when it beats the
    /// kept one (with the path its first ball took, from <paramref name="firstBall"/>), and in the record folder.
    /// </summary>
    public static void Keep(RunReplay run, BallPathRecorder? firstBall = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.LevelType == LevelType.Normal)
            ReplayFile.Save(run, LastPath(run.Level));
        bool counts = run.LevelType == LevelType.Event || run.Result.Cleared;
        if (counts && (Best(run.LevelType, run.Level) is not { } best || run.Beats(best)))
            KeepBest(run, firstBall);
        if (RecordFolder is { } folder)
            ReplayFile.Save(run, NextFree(folder, Name(run.LevelType, run.Level)));
    }

    private static void KeepBest(RunReplay run, BallPathRecorder? firstBall)
    {
        byte[] file = ReplayFile.Encode(run);
        string ballPath = BestBallPath(run.LevelType, run.Level);
        if (!ReplayFile.Write(file, BestPath(run.LevelType, run.Level)))
            return;
        if (firstBall is { Count: > 0 })
            ReplayFile.Write(BallPathFile.Encode(file, firstBall.Count, firstBall.ToArray()), ballPath);
        else
            DeleteStale(ballPath);
    }

    /// <summary>A path kept with an older best run would not be read with the new one (it names its run), but is not left about either.</summary>
    private static void DeleteStale(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The old ball path " + path + " could not be deleted: " + e.Message);
        }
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
