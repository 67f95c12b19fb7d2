using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine;
using Korvalis.Engine.Storage;

namespace Korvalis.Replays;

/// <summary>
/// The replays kept in the data folder's "replays" folder: per normal level the best clear
/// ("level-N-best.kvr": fewest seconds, then most stars) and the last run ("level-N-last.kvr"),
/// the best event run ("event-best.kvr", the longest), and per saved level of the player's the
/// best clear ("mine-ID-best.kvr", ID being the saved level's own, which a rename keeps). Beside
/// a best clear lies the path of its first ball (".kvb"). A kept best of other rows than the
/// run's (a level edited, or changed by another build) gives way to any clear of the rows now
/// played. With <see cref="RecordFolder"/> set (<c>--record DIR</c>), every normal and event run
/// is also written there under a number of its own.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";

    /// <summary>Where every run is also written, or null.</summary>
    public static string? RecordFolder
    {
        get => S.RecordFolder;
        set => S.RecordFolder = value;
    }

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    public static string BestPath(LevelType type, int level) => Path.Combine(Folder, Name(type, level) + "-best" + ReplayFile.Extension);

    /// <summary>Where the best clear of the saved level of the player's <paramref name="myLevelId"/> is kept.</summary>
    public static string MineBestPath(string myLevelId)
    {
        ArgumentException.ThrowIfNullOrEmpty(myLevelId);
        if (!myLevelId.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("A saved level's ID is letters and digits.", nameof(myLevelId));
        return Path.Combine(Folder, "mine-" + myLevelId + "-best" + ReplayFile.Extension);
    }

    public static string LastPath(int level) => Path.Combine(Folder, Name(LevelType.Normal, level) + "-last" + ReplayFile.Extension);

    /// <summary>Where the path of the first ball of a best run kept at <paramref name="bestPath"/> lies.</summary>
    public static string BallPathOf(string bestPath) => Path.ChangeExtension(bestPath, BallPathFile.Extension);

    /// <summary>
    /// The best run kept for a level (or, with <paramref name="myLevelId"/>, for that saved level
    /// of the player's) with the path its first ball took, for racing it; the path is null when
    /// none was kept with this very run, or it does not read.
    /// </summary>
    public static (RunReplay? Best, Vector2[]? FirstBall) BestToRace(LevelType type, int level, string? myLevelId = null)
    {
        string runPath = type == LevelType.Custom && myLevelId is not null ? MineBestPath(myLevelId) : BestPath(type, level);
        if (!File.Exists(runPath))
            return (null, null);
        byte[] run;
        byte[]? ball = null;
        try
        {
            run = DataFile.ReadAllBytes(runPath, ReplayFile.MaxFileLength);
            string ballPath = BallPathOf(runPath);
            if (File.Exists(ballPath))
                ball = DataFile.ReadAllBytes(ballPath, ReplayFile.MaxFileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The best run in " + runPath + " is not raced: it cannot be read: " + e.Message);
            return (null, null);
        }
        if (ReplayFile.Decode(run, out string? problem) is not { } best)
        {
            Engine.Logging.Log.Warning("The best run in " + runPath + " is not raced: " + problem);
            return (null, null);
        }
        return (best, ball is not null ? BallPathFile.Decode(ball, run) : null);
    }

    /// <summary>
    /// Keeps a finished run: as the last run of a normal level, as the best when it beats the
    /// kept one (with the path its first ball took, from <paramref name="firstBall"/>), and in the
    /// record folder. A run of a level of the player's is kept only as the best clear of the saved
    /// level <paramref name="myLevelId"/>.
    /// </summary>
    /// <returns>The run's replay file, encoded once for every place it is kept.</returns>
    public static byte[] Keep(RunReplay run, BallPathRecorder? firstBall = null, string? myLevelId = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        byte[] file = ReplayFile.Encode(run);
        if (run.LevelType == LevelType.Custom)
        {
            if (myLevelId is not null && run.Result.Cleared)
                KeepIfBest(run, file, firstBall, MineBestPath(myLevelId));
            return file;
        }
        if (run.LevelType == LevelType.Normal)
            ReplayFile.Write(file, LastPath(run.Level));
        if (run.LevelType == LevelType.Event || run.Result.Cleared)
            KeepIfBest(run, file, firstBall, BestPath(run.LevelType, run.Level));
        if (RecordFolder is { } folder)
            ReplayFile.Write(file, NextFree(folder, Name(run.LevelType, run.Level)));
        return file;
    }

    /// <summary>Forgets what is kept for the saved level of the player's <paramref name="myLevelId"/>, as deleting it does.</summary>
    public static void ForgetMine(string myLevelId)
    {
        string path = MineBestPath(myLevelId);
        DeleteStale(path);
        DeleteStale(BallPathOf(path));
    }

    private static RunReplay? Read(string path) => File.Exists(path) ? ReplayFile.Load(path, out _) : null;

    private static void KeepIfBest(RunReplay run, byte[] file, BallPathRecorder? firstBall, string bestPath)
    {
        if (Read(bestPath) is { } best && best.StageDigest.AsSpan().SequenceEqual(run.StageDigest) && !run.Beats(best))
            return;
        string ballPath = BallPathOf(bestPath);
        if (!ReplayFile.Write(file, bestPath))
            return;
        if (firstBall is { Count: > 0 })
            ReplayFile.Write(BallPathFile.Encode(file, firstBall.Count, firstBall.ToArray()), ballPath);
        else
            DeleteStale(ballPath);
    }

    /// <summary>A file kept with an older best run (or a deleted level) is not read again, and is not left about either.</summary>
    private static void DeleteStale(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The old replay file " + path + " could not be deleted: " + e.Message);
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

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of ReplayStore.</summary>
    private sealed class State
    {
        public string? RecordFolder;
    }
}
