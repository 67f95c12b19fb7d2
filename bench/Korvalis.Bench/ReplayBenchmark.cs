using System.Diagnostics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Bench;

/// <summary>
/// Checking event runs by their replays: a five-minute and a long event run recorded by the bot
/// in this process, each checked several times in a headless game of its own.
/// </summary>
internal static class ReplayBenchmark
{
    private const int Runs = 5;

    public static void Run()
    {
        var runs = new[] { ("five minutes", Record(300f)), ("long", Record(700f)) };
        Console.WriteLine("replay: checking event runs recorded by the bot, median of " + Runs + " checks");
        Console.WriteLine("  run          | play s | frames | file B | first check ms | check ms | game s per s | bytes per frame | agrees");
        foreach (var (name, file) in runs)
        {
            var replay = ReplayFile.Decode(file, out _)!;
            // A fresh check makes its sandbox (loads the game's code again and compiles it) in its first playback.
            var check = new InProcessReplayCheck();
            var clock = Stopwatch.StartNew();
            var first = Check(check, file);
            double firstMs = clock.Elapsed.TotalMilliseconds;
            var samples = new Samples(Runs);
            for (int i = 0; i < Runs; i++)
            {
                long bytes = GC.GetTotalAllocatedBytes(precise: true);
                clock.Restart();
                Check(check, file);
                samples.Add(clock.Elapsed.TotalMilliseconds, GC.GetTotalAllocatedBytes(precise: true) - bytes);
            }
            double seconds = replay.Result.PlayTimeMs / 1000.0;
            double ms = samples.MedianMilliseconds;
            Console.WriteLine($"  {name,-12} | {seconds,6:F1} | {replay.FrameCount,6} | {file.Length,6} | {firstMs,14:F0} | {ms,8:F0} | {seconds / (ms / 1000.0),12:F0} | {samples.MedianBytes / replay.FrameCount,15:F0} | {(first.Agrees && first.PlayTimeMs == replay.Result.PlayTimeMs ? "yes" : "NO: " + first)}");
        }
    }

    private static ReplayCheck Check(InProcessReplayCheck check, byte[] file) => check.PlayBackAsync(file).GetAwaiter().GetResult();

    /// <summary>The bot plays the event level for about <paramref name="seconds"/>, then lets go of the bar until the run ends.</summary>
    private static byte[] Record(float seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-bench-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
            GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = true, RecordFolder = folder });
            string file = Path.Combine(folder, "event-run-1.kvr");
            if (!host.RunUntil(() => GameManager.Instance is { IsPlaying: true } game && game.PlayTime >= seconds, 60 * 60 * 30))
                throw new InvalidOperationException("the bot's run ended before " + seconds + " s");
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
