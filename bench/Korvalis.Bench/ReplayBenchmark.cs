using System.Diagnostics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Bench;

/// <summary>
/// Checking event runs by their replays: a five-minute and a long event run recorded by the bot
/// in this process (it lets go of the bar at five minutes, and at fifteen unless it lost before),
/// each checked several times by <see cref="InProcessReplayCheck"/>: the first check of a new
/// checker (which loads and compiles the game's code in its sandbox), the first check of a checker
/// warmed up ahead, then the median of later ones.
/// </summary>
internal static class ReplayBenchmark
{
    private const int Runs = 5;

    public static void Run()
    {
        var runs = new[] { ("up to 5 min", Record(300f)), ("up to 15 min", Record(900f)) };
        Console.WriteLine("replay: checking event runs recorded by the bot; first check of a new checker, then the median of " + Runs);
        Console.WriteLine("  run          | play s | frames | file B | first ms | warmed first ms | check ms | game s per s | MB per check | play B per frame | agrees");
        foreach (var (name, file) in runs)
        {
            var replay = ReplayFile.Decode(file, out _)!;
            // A fresh checker makes its sandbox (loads the game's code again and compiles it) in its first playback.
            var check = new InProcessReplayCheck();
            var clock = Stopwatch.StartNew();
            var first = Check(check, file);
            double firstMs = clock.Elapsed.TotalMilliseconds;
            // A checker warmed up ahead (InProcessReplayCheck.WarmUpAsync, as the server does at start).
            var warmed = new InProcessReplayCheck();
            warmed.WarmUpAsync().GetAwaiter().GetResult();
            clock.Restart();
            Check(warmed, file);
            double warmedMs = clock.Elapsed.TotalMilliseconds;
            var full = Measure(check, file);
            // The same run under rows another build made is refused once its level is built: the start-up alone.
            var startUp = Measure(check, ReplayFile.Encode(replay with { StageDigest = new byte[StageDigest.Length] }));
            double seconds = replay.Result.PlayTimeMs / 1000.0;
            double ms = full.MedianMilliseconds;
            double playBytes = (full.MedianBytes - startUp.MedianBytes) / replay.FrameCount;
            string agrees = first is ReplayCheck.Agreed { PlayTimeMs: var t, Frames: var f } && t == replay.Result.PlayTimeMs && f == replay.FrameCount ? "yes" : "NO: " + first;
            Console.WriteLine($"  {name,-12} | {seconds,6:F1} | {replay.FrameCount,6} | {file.Length,6} | {firstMs,8:F0} | {warmedMs,15:F0} | {ms,8:F0} | {seconds / (ms / 1000.0),12:F0} | {full.MedianBytes / 1e6,12:F1} | {playBytes,16:F0} | {agrees}");
            if (name == runs[^1].Item1)
                Console.WriteLine($"  start-up alone (the run refused once its level is built): {startUp.MedianMilliseconds:F0} ms, {startUp.MedianBytes / 1e6:F1} MB");
        }
    }

    private static Samples Measure(InProcessReplayCheck check, byte[] file)
    {
        var samples = new Samples(Runs);
        var clock = new Stopwatch();
        for (int i = 0; i < Runs; i++)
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
    internal static byte[] Record(float seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-bench-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
            GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = true, RecordFolder = folder });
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
