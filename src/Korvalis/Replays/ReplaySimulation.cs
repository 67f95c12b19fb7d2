using System.Diagnostics;
using System.Globalization;
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Levels;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Replays;

/// <summary>
/// Plays a replay file back in a headless game of its own, as <c>--headless --replay</c> does
/// but without drawing its frames, and says what it made of it. The game is a runtime of its
/// own (<see cref="HeadlessOptions.Isolated"/>) on the calling thread, so it runs beside a game
/// that is open and beside other checks, each with its own services.
/// </summary>
internal static class ReplaySimulation
{
    /// <summary>Why a playback called off before its end gave up.</summary>
    public const string CalledOff = "the replay check was called off.";

    /// <summary>Frames between two looks at the clock and at whether the check was called off.</summary>
    private const int ClockEvery = 256;

    /// <summary>Frames of the bot's play on the event level that a warm-up runs: the start-up and about a minute of play.</summary>
    private const int WarmUpFrames = 60 * Time.FramesPerSecond;

    /// <summary>Frames a playback may take before its level begins: the start-up's reads.</summary>
    private const int StartUpFrames = 60 * Time.FramesPerSecond;

    private static HeadlessOptions Options => new() { ThrowOnException = false, Draws = false, Isolated = true };

    /// <summary>Lets the bot play the event level for a minute, so that the game's code is compiled before the first check.</summary>
    public static void WarmUp()
    {
        using var host = new HeadlessHost(Options);
        GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = true });
        host.RunFrames(WarmUpFrames);
    }

    /// <summary>
    /// Reads the stage tables and makes the start-up's remote reads, as a check's game would
    /// (against a backend seeded with the shipped defaults), for the checks to share. Stage
    /// tables that cannot be read are left out, and each check reads them then.
    /// </summary>
    public static CheckTables ReadTables()
    {
        using var host = new HeadlessHost(Options);
        BackendWait.Stretches = false;
        var stage = new KVDataContainer();
        bool read = stage.LoadAllData().Count == 0;
        var app = AppManager.Instance!;
        var reads = StartupReads.Run(app);
        while (reads.MoveNext())
        {
        }
        return new CheckTables(read ? stage : null, app.GetRemoteTables());
    }

    /// <summary>
    /// Plays <paramref name="file"/> for at most <paramref name="seconds"/> of real time, or until
    /// <paramref name="cancel"/> calls it off, on the tables given (they never change once read);
    /// a run of a level of a player's is played on the level of <paramref name="levelCode"/>, as
    /// the file does not hold it. The game keeps nothing: its cloud backend holds nothing and its
    /// pools make only the objects the run takes.
    /// </summary>
    public static ReplayCheck Play(byte[] file, string? levelCode, double seconds, CheckTables? tables, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (ReplayFile.Decode(file, out string? problem) is not { } replay)
            return new ReplayCheck.Refused(problem ?? "the replay does not read.");
        if (replay.LevelType == LevelType.Custom && levelCode is null)
            return new ReplayCheck.Refused("the replay is of a level of a player's, and no level code came with it.");
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(Options);
        BackendWait.Stretches = false;
        SimplePool.FillsOnDemand = true;
        CloudApp.SetDefault(OfflineCloud.Create());
        if (tables?.Stage is { } stage)
            new GameObject(nameof(DataManager)).AddComponent<DataManager>().Serve(stage);
        GameBoot.Start(launch: replay.LevelType == LevelType.Custom ? new GameLaunch { PlayCode = levelCode, Replay = replay } : GameLaunch.PlayBack(replay));
        if (tables?.Remote is { } remote)
            AppManager.Instance!.Serve(remote);
        int recorded = replay.FrameCount;
        int bound = recorded + ReplayPlayback.OverrunFrames + StartUpFrames;
        int steps = 0;
        int stepsAtRecordedEnd = 0;
        for (int i = 0; i < bound && !ReplayPlayback.Finished && CustomPlay.Notice is null; i++)
        {
            if (i % ClockEvery == 0 && clock.Elapsed.TotalSeconds > seconds)
                return new ReplayCheck.GaveUp("the replay did not play back within " + seconds.ToString(CultureInfo.InvariantCulture) + " s.");
            if (i % ClockEvery == 0 && cancel.IsCancellationRequested)
                return new ReplayCheck.GaveUp(CalledOff);
            host.RunFrame(ReplayPlayback.FrameTime(HeadlessHost.FrameTime));
            if (ReplayPlayback.Frame < 0)
                continue;
            steps += host.Runtime.StepsLastFrame;
            if (ReplayPlayback.Frame + 1 == recorded)
                stepsAtRecordedEnd = steps;
        }
        int played = ReplayPlayback.Frame + 1;
        if (ReplayPlayback.Problem is { } refused)
        {
            // Going on past the recorded end is playing differently; any other refusal comes before play.
            return played > recorded
                ? new ReplayCheck.Differed(0, played, recorded, stepsAtRecordedEnd)
                : new ReplayCheck.Refused(refused);
        }
        if (ReplayPlayback.Replayed is not { } result)
            return new ReplayCheck.Refused(CustomPlay.Notice is { } unplayable ? unplayable : "the replay's level never began.");
        if (ReplayPlayback.Agrees)
            return new ReplayCheck.Agreed(result.PlayTimeMs, ReplayPlayback.FramesPlayed, ReplayPlayback.DigestOfPlay!, ReplayPlayback.DigestOfInput!);
        int parted = Math.Min(ReplayPlayback.FramesPlayed, recorded);
        return new ReplayCheck.Differed(result.PlayTimeMs, ReplayPlayback.FramesPlayed, parted, parted < recorded ? steps : stepsAtRecordedEnd);
    }
}
