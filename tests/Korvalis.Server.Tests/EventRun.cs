using Korvalis.Boot;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Game;

namespace Korvalis.Server.Tests;

/// <summary>
/// A true event run, recorded once per test run by the game itself in this process: the ball is
/// launched and the bar held to the left until the ball is lost, a run of a few seconds.
/// </summary>
public static class EventRun
{
    private static readonly Lazy<byte[]> s_File = new(Record);

    public static byte[] File => s_File.Value;

    private static byte[] Record()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-event-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false });
            GameBoot.Start(launch: new GameLaunch { Event = true, RecordFolder = folder });
            if (!host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30))
                throw new InvalidOperationException("the event level did not start");
            host.RunFrames(30);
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
