using System.Diagnostics;
using System.Globalization;
using Korvalis.Boot;
using Korvalis.Data;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Hosting;

namespace Korvalis.Replays;

/// <summary>
/// Plays a replay file back in a headless game of its own, as <c>--headless --replay</c> does
/// but without drawing its frames, and says what it reached. It uses the engine's process-wide state, so it runs only inside a
/// <see cref="ReplaySandbox"/>, which gives it copies of the game's assemblies of its own.
/// </summary>
internal static class ReplaySimulation
{
    /// <summary>Why a playback called off before its end gave up.</summary>
    public const string CalledOff = "the replay check was called off.";

    /// <summary>Frames between two looks at the clock and at whether the check was called off.</summary>
    private const int ClockEvery = 256;

    /// <summary>Frames of the bot's play on the event level that a warm-up runs: the start-up and about a minute of play.</summary>
    private const int WarmUpFrames = 60 * 60;

    /// <summary>Lets the bot play the event level for a minute, so that the game's code is compiled before the first check.</summary>
    public static void WarmUp()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false, Draws = false });
        GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = true });
        host.RunFrames(WarmUpFrames);
    }

    /// <summary>The stage tables as the first check of this sandbox read them; they never change once read.</summary>
    private static KVDataContainer? s_Tables;

    /// <summary>Installs the stage tables, read once per sandbox, as the data service of this check's game.</summary>
    private static void ServeTables()
    {
        if (s_Tables is null)
        {
            var tables = new KVDataContainer();
            if (tables.LoadAllData().Count > 0)
                return;
            s_Tables = tables;
        }
        var service = new GameObject(nameof(DataManager)).AddComponent<DataManager>();
        service.Serve(s_Tables);
    }

    /// <summary>
    /// Plays <paramref name="file"/> for at most <paramref name="seconds"/> of real time, or until <paramref name="cancel"/> calls it off;
    /// a run of a level of a player's is played on the level of <paramref name="levelCode"/>, as the file does not hold it.
    /// </summary>
    /// <returns>Whether the playback agreed with the recorded result, the time and frames it reached, why it could not play, and whether it ran out of time or was called off.</returns>
    public static (bool Agrees, long PlayTimeMs, int Frames, string? Problem, bool GaveUp) Play(byte[] file, string? levelCode, double seconds, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (ReplayFile.Decode(file, out string? problem) is not { } replay)
            return (false, 0, 0, problem, false);
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false, Draws = false });
        ServeTables();
        if (replay.LevelType == Core.LevelType.Custom && levelCode is null)
            return (false, 0, 0, "the replay is of a level of a player's, and no level code came with it.", false);
        GameBoot.Start(launch: replay.LevelType == Core.LevelType.Custom ? new GameLaunch { PlayCode = levelCode, Replay = replay } : GameLaunch.PlayBack(replay));
        // The level is built within the start-up's reads; past that and the overrun the playback has gone wrong.
        int bound = replay.FrameCount + ReplayPlayback.OverrunFrames + (60 * 60);
        for (int i = 0; i < bound && !ReplayPlayback.Finished && Levels.CustomPlay.Notice is null; i++)
        {
            if (i % ClockEvery == 0 && clock.Elapsed.TotalSeconds > seconds)
                return (false, 0, 0, "the replay did not play back within " + seconds.ToString(CultureInfo.InvariantCulture) + " s.", true);
            if (i % ClockEvery == 0 && cancel.IsCancellationRequested)
                return (false, 0, 0, CalledOff, true);
            host.RunFrame(ReplayPlayback.FrameTime(HeadlessHost.FrameTime));
        }
        if (ReplayPlayback.Problem is { } refused)
            return (false, 0, 0, refused, false);
        if (ReplayPlayback.Replayed is not { } result)
            return (false, 0, 0, Levels.CustomPlay.Notice is { } unplayable ? unplayable : "the replay's level never began.", false);
        return (ReplayPlayback.Agrees, result.PlayTimeMs, ReplayPlayback.FramesPlayed, null, false);
    }
}
