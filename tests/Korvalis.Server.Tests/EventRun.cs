using System.Collections.Concurrent;
using Korvalis.Boot;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Replays;

namespace Korvalis.Server.Tests;

/// <summary>
/// True event runs, each recorded once per test run by the game itself in this process: the ball
/// is launched and the bar held to the left until the ball is lost, a run of a few seconds. A
/// play is scored once per board, so tests that store one use a variant of their own: before the
/// launch the bar goes right or left for a number of frames of its own, which sends the first
/// shot from another place.
/// </summary>
public static class EventRun
{
    private static readonly ConcurrentDictionary<int, Lazy<byte[]>> s_Files = new();

    public static byte[] File => Of(0);

    /// <summary>Variant <paramref name="variant"/> of the run, without a run ticket.</summary>
    public static byte[] Of(int variant) => s_Files.GetOrAdd(variant, v => new Lazy<byte[]>(() => Record(v))).Value;

    /// <summary>The run's play time in milliseconds: its score.</summary>
    public static long Score(byte[] file) => ReplayFile.Decode(file, out _)!.Result.PlayTimeMs;

    /// <summary>The file with <paramref name="ticket"/> in place of its run ticket.</summary>
    public static byte[] Ticketed(byte[] file, string ticket) => new ReplayTickets().WithTicket(file, ticket);

    /// <summary>
    /// The file written down otherwise: <paramref name="idle"/> frames of 1/60 s in which nothing is
    /// done before its first, and the bar nudged to the right in its last <paramref name="nudged"/>
    /// frames, when the ball has gone by it and falls to be lost.
    /// </summary>
    public static byte[] Rewritten(byte[] file, int idle, int nudged = 0)
    {
        var run = ReplayFile.Decode(file, out _)!;
        var frames = new ReplayFrames(run.Frames);
        var recorder = new ReplayRecorder();
        for (int i = 0; i < idle; i++)
            recorder.BeginFrame(1f / 60f);
        for (int i = 0; frames.Next(); i++)
        {
            recorder.BeginFrame(frames.FrameTime);
            recorder.Moved(i >= run.FrameCount - nudged ? frames.MoveX + 0.01f : frames.MoveX);
            if (frames.Launched)
                recorder.Launched();
        }
        byte[] data = recorder.Finish();
        return ReplayFile.Encode(run with { Frames = data, FrameCount = recorder.FrameCount });
    }

    private static byte[] Record(int variant)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-event-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
            GameBoot.Start(launch: new GameLaunch { Event = true, RecordFolder = folder });
            if (!host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30))
                throw new InvalidOperationException("the event level did not start");
            host.RunFrames(30);
            var side = variant % 2 == 0 ? KeyCode.Right : KeyCode.Left;
            host.Input.SetKey(side, true);
            host.RunFrames((variant / 2) + 1);
            host.Input.SetKey(side, false);
            host.PressKey(KeyCode.Space);
            host.Input.SetKey(KeyCode.Left, true);
            string file = Path.Combine(folder, "event-run-1.kvr");
            if (!host.RunUntil(() => System.IO.File.Exists(file), 60 * 300))
                throw new InvalidOperationException("the event run did not end");
            return System.IO.File.ReadAllBytes(file);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
