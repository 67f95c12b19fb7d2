using System.Diagnostics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Replays;
using Korvalis.Server;

namespace Korvalis.Bench;

/// <summary>
/// Checking event runs by their replays: a five-minute and a long event run recorded by the bot
/// in this process (it lets go of the bar at five minutes, and at fifteen unless it lost before),
/// each checked by <see cref="InProcessReplayCheck"/>: the very first check of the process (the
/// game's code not yet compiled), then checks until the optimised code runs, then the median and
/// p95 of later ones with the bytes each allocates; the start-up of a check alone (a run refused
/// once its level is built); and the proofs a second one server copy makes of the five-minute
/// run with the server's turns (<see cref="ServerSettings.ReplayChecks"/>) all busy.
/// </summary>
internal static class ReplayBenchmark
{
    private const int Runs = 9;

    public static void Run()
    {
        var runs = new[] { ("up to 5 min", Record(300f)), ("up to 15 min", Record(900f)) };
        Console.WriteLine("replay: checking event runs recorded by the bot; the first check of the process, checks until the optimised code runs, then the median and p95 of " + Runs + "; " + Warm.Load());
        Console.WriteLine("  run          | play s | frames | file B | first ms | warm-up checks | check ms |  p95 ms | game s per s | MB per check | play B per frame | agrees");
        var check = new InProcessReplayCheck();
        foreach (var (name, file) in runs)
        {
            var replay = ReplayFile.Decode(file, out _)!;
            var clock = Stopwatch.StartNew();
            var first = Check(check, file);
            double firstMs = clock.Elapsed.TotalMilliseconds;
            int warmUp = Warm.Until(() => Measure(check, file, 1).MedianMilliseconds);
            var full = Measure(check, file, Runs);
            var startUp = StartUp(check, replay);
            double seconds = replay.Result.PlayTimeMs / 1000.0;
            double ms = full.MedianMilliseconds;
            double playBytes = (full.MedianBytes - startUp.MedianBytes) / replay.FrameCount;
            string agrees = first is ReplayCheck.Agreed { PlayTimeMs: var t, Frames: var f } && t == replay.Result.PlayTimeMs && f == replay.FrameCount ? "yes" : "NO: " + first;
            Console.WriteLine($"  {name,-12} | {seconds,6:F1} | {replay.FrameCount,6} | {file.Length,6} | {firstMs,8:F0} | {warmUp,14} | {ms,8:F0} | {full.P95Milliseconds,7:F0} | {seconds / (ms / 1000.0),12:F0} | {full.MedianBytes / 1e6,12:F1} | {playBytes,16:F0} | {agrees}");
        }
        var refusedRun = ReplayFile.Decode(runs[0].Item2, out _)!;
        var alone = StartUp(check, refusedRun);
        Console.WriteLine($"  start-up alone (the run refused once its level is built): median {alone.MedianMilliseconds:F1} ms, p95 {alone.P95Milliseconds:F1} ms, {alone.MedianBytes / 1e6:F1} MB");
        Console.WriteLine("  " + Proofs(runs[0].Item2));
    }

    /// <summary>The same run under rows another build made: it is refused once its level is built, so this is the start-up alone.</summary>
    private static Samples StartUp(InProcessReplayCheck check, RunReplay replay)
    {
        byte[] file = ReplayFile.Encode(replay with { StageDigest = new byte[StageDigest.Length] });
        Warm.Until(() => Measure(check, file, 1).MedianMilliseconds);
        return Measure(check, file, Runs);
    }

    /// <summary>Proofs a second of one server copy's checker, all of its turns busy with the five-minute run, after a warm-up as the server makes at start.</summary>
    private static string Proofs(byte[] file)
    {
        int turns = new ServerSettings().ReplayChecks;
        var check = new InProcessReplayCheck(turns);
        check.WarmUpAsync().GetAwaiter().GetResult();
        int proofs = turns * 8;
        Task.WhenAll(Enumerable.Range(0, turns).Select(_ => check.PlayBackAsync(file))).GetAwaiter().GetResult();
        var clock = Stopwatch.StartNew();
        var checks = Task.WhenAll(Enumerable.Range(0, proofs).Select(_ => check.PlayBackAsync(file))).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        string agreed = checks.All(c => c is ReplayCheck.Agreed) ? "all agreed" : "NOT ALL AGREED";
        return $"proofs of the five-minute run by one server copy ({turns} turns, {proofs} proofs): {proofs / seconds:F1} a second, {agreed}";
    }

    private static Samples Measure(InProcessReplayCheck check, byte[] file, int runs)
    {
        var samples = new Samples(runs);
        var clock = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            clock.Restart();
            Check(check, file);
            samples.Add(clock.Elapsed.TotalMilliseconds, GC.GetTotalAllocatedBytes(precise: true) - bytes);
        }
        return samples;
    }

    private static ReplayCheck Check(InProcessReplayCheck check, byte[] file) => check.PlayBackAsync(file).GetAwaiter().GetResult();

    /// <summary>The bot plays the event level for about <paramref name="seconds"/>, then lets go of the bar until the run ends (or the run ends before).</summary>
    internal static byte[] Record(float seconds) => Record(seconds, null);

    /// <summary>
    /// The bot's event run; with <paramref name="variant"/>, before the bot takes over, the bar goes
    /// right with the ball on it for six frames and then one of 2 + variant / 20 ms, so each
    /// variant's first shot leaves from a place of its own: a play of its own, as long as the bot lasts.
    /// </summary>
    internal static byte[] Record(float seconds, int? variant)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-bench-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
            GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = variant is null, RecordFolder = folder });
            if (variant is { } v)
            {
                if (!host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30))
                    throw new InvalidOperationException("the event level did not start");
                host.Input.SetKey(Korvalis.Engine.Controls.KeyCode.Right, true);
                host.RunFrames(6);
                host.RunFrame((2f + (v / 20f)) / 1000f);
                host.Input.SetKey(Korvalis.Engine.Controls.KeyCode.Right, false);
                AutoPlayer.Create();
            }
            string file = Path.Combine(folder, "event-run-1.kvr");
            if (!host.RunUntil(() => File.Exists(file) || GameManager.Instance is { IsPlaying: true, PlayTime: var t } && t >= seconds, 60 * 60 * 30))
                throw new InvalidOperationException("the bot's run did not reach " + seconds + " s");
            foreach (var bot in GameObject.FindObjectsOfType<AutoPlayer>())
                GameObject.Destroy(bot.GameObject);
            host.PointerUp();
            if (!host.RunUntil(() => File.Exists(file), 60 * 60 * 30))
                throw new InvalidOperationException("the run did not end once the bot let go");
            return File.ReadAllBytes(file);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
