using System.Diagnostics;
using Korvalis.Core;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Scenes;

namespace Korvalis.Bench;

/// <summary>
/// The window host's frame rate with 500 and 2000 running balls with trails in the Game
/// scene, drawn by whatever OpenGL the display offers (under xvfb-run, Mesa's software
/// renderer), with the frame cap and vsync off, so that every update is followed by its draw
/// and nothing caps the rate: every frame of the measured seconds is counted and timed (median
/// and p95), with the bytes it allocated on the main thread (median and most) and the gen-0
/// collections of the measured seconds.
/// </summary>
internal static class WindowBenchmark
{
    private const float Seconds = 10f;
    private const string CountVariable = "KORVALIS_BENCH_WINDOW_BALLS";

    /// <summary>Room for every frame of the measured seconds at a rate no display reaches.</summary>
    private const int MostFrames = 200_000;

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.WriteLine("window: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x1280x24\"");
            return;
        }
        if (int.TryParse(Environment.GetEnvironmentVariable(CountVariable), out int only))
        {
            var probe = Measure(only);
            Console.WriteLine($"  {only,5} | {probe.FramesPerSecond,8:0.0} | {Samples.Ms(probe.Intervals.MedianMilliseconds),15} | {Samples.Ms(probe.Intervals.P95Milliseconds),12} | {Samples.Ms(probe.Updates.MedianMilliseconds),9} | {Samples.Ms(probe.Draws.MedianMilliseconds),7} | {Samples.Ms(probe.Presents.MedianMilliseconds),10} | {probe.Intervals.MedianBytes,12:0} | {probe.Intervals.MaxBytes,10} | {probe.Collections,5}");
            return;
        }
        Console.WriteLine($"window: the Game scene in a 450 × 800 window, {Seconds} s per count, one process each; " + Warm.Load());
        Console.WriteLine("  balls | frames/s | median frame ms | p95 frame ms | update ms | draw ms | present ms | frame bytes | most bytes | gen 0");
        foreach (int balls in new[] { 500, 2000 })
            Console.WriteLine(RunChild(balls));
    }

    /// <summary>Runs one count in a process of its own: a second window in one process is not reliable.</summary>
    private static string RunChild(int balls)
    {
        var start = ChildProcess.Of("window");
        start.RedirectStandardOutput = true;
        start.Environment[CountVariable] = balls.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var row = output.Split('\n').LastOrDefault(l => l.TrimStart().StartsWith(balls.ToString(System.Globalization.CultureInfo.InvariantCulture) + " |", StringComparison.Ordinal));
        return row ?? $"  {balls,5} | failed (exit code {child.ExitCode})";
    }

    private static FrameProbe Measure(int balls)
    {
        string dir = Directory.CreateTempSubdirectory("korvalis-window").FullName;
        var options = new LaunchOptions { DataDir = dir, QuitAfter = Seconds + 3f, Autoplay = true };
        FrameProbe? probe = null;
        DesktopGame? window = null;
        using (var game = new DesktopGame(options, () =>
        {
            // No frame cap and no waiting for the display's refresh: every frame is drawn as soon as it can be.
            BuildSettings.Override(DesktopGame.FrameCapSetting, "0");
            BuildSettings.Override(DesktopGame.VSyncSetting, "false");
            BenchLevel.Install(LevelType.Event);
            AutoPlayer.Create();
            probe = FrameProbe.Create(balls, window!);
            SceneManager.LoadScene(GameScene.Name);
        }))
        {
            window = game;
            game.Run();
        }
        Directory.Delete(dir, recursive: true);
        return probe!;
    }

    /// <summary>Fills the field once play has begun, then times every frame after a second of warm-up.</summary>
    private sealed class FrameProbe : Behaviour
    {
        private readonly Stopwatch m_Watch = new();
        private int m_Balls;
        private DesktopGame m_Window = null!;
        private int m_Warmup = 60;
        private long m_Last;
        private long m_LastBytes;
        private int m_LastCollections;
        private int m_Frames;
        private double m_Seconds;

        /// <summary>Each frame's length and the bytes the main thread allocated in it.</summary>
        public Samples Intervals { get; } = new(MostFrames);

        /// <summary>The parts of each frame: the engine's update, handing the drawing to the device, and finishing and presenting it.</summary>
        public Samples Updates { get; } = new(MostFrames);

        public Samples Draws { get; } = new(MostFrames);

        public Samples Presents { get; } = new(MostFrames);

        /// <summary>Gen-0 collections during the measured frames.</summary>
        public int Collections { get; private set; }

        /// <summary>Frames counted over the time from the first to the last of them, not to the window's closing.</summary>
        public double FramesPerSecond => m_Frames / m_Seconds;

        public static FrameProbe Create(int balls, DesktopGame window)
        {
            var obj = new GameObject("frame_probe");
            GameObject.DontDestroyOnLoad(obj);
            var probe = obj.AddComponent<FrameProbe>();
            probe.m_Balls = balls;
            probe.m_Window = window;
            return probe;
        }

        protected override void Update()
        {
            var game = GameManager.Instance;
            if (game is null || !game.IsPlaying)
                return;
            if (game.BallList.Count < m_Balls)
                BenchLevel.Fill(game, m_Balls);
            if (m_Warmup-- > 0)
                return;
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (m_Watch.IsRunning && m_Frames < MostFrames)
            {
                Intervals.Add((now - m_Last) * 1000.0 / Stopwatch.Frequency, bytes - m_LastBytes);
                var (update, draw, present) = m_Window.LastFrameMilliseconds;
                Updates.Add(update, 0);
                Draws.Add(draw, 0);
                Presents.Add(present, 0);
                m_Frames++;
                m_Seconds = m_Watch.Elapsed.TotalSeconds;
                Collections = GC.CollectionCount(0) - m_LastCollections;
            }
            else if (!m_Watch.IsRunning)
            {
                m_Watch.Start();
                m_LastCollections = GC.CollectionCount(0);
            }
            m_Last = now;
            m_LastBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
