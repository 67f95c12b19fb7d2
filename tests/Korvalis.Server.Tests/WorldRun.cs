using System.Collections.Concurrent;
using Korvalis.Boot;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Levels;

namespace Korvalis.Server.Tests;

/// <summary>
/// Small levels of a player's and true runs of them, each recorded once per test run by the game
/// itself in this process: a clear by the bot, or a run whose bar is held to the left until the
/// ball is lost. The levels differ by their name, so each test publishes levels of its own.
/// </summary>
public static class WorldRun
{
    private static readonly ConcurrentDictionary<(string, bool), Lazy<byte[]>> s_Runs = new();

    /// <summary>A level of one brick row of a few plain bricks, named <paramref name="name"/>.</summary>
    public static string Code(string name) => LevelCode.Encode(new CustomLevel
    {
        Name = name,
        BallSpeed = 6,
        Columns = 8,
        Rows = [[0, 0, 1, 1, 1, 1, 0, 0]],
    });

    /// <summary>The bot's clear of the level of <paramref name="code"/>.</summary>
    public static byte[] Clear(string code) => s_Runs.GetOrAdd((code, true), key => new Lazy<byte[]>(() => Record(key.Item1, clear: true))).Value;

    /// <summary>A run of the level of <paramref name="code"/> that loses its ball.</summary>
    public static byte[] Fail(string code) => s_Runs.GetOrAdd((code, false), key => new Lazy<byte[]>(() => Record(key.Item1, clear: false))).Value;

    private static byte[] Record(string code, bool clear)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-world-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false, DataDir = folder });
            GameBoot.Start(launch: new GameLaunch { PlayCode = code, Autoplay = clear });
            if (!host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30))
                throw new InvalidOperationException("the level did not start");
            if (!clear)
            {
                host.RunFrames(30);
                host.PressKey(KeyCode.Space);
                host.Input.SetKey(KeyCode.Left, true);
            }
            if (!host.RunUntil(() => GameManager.Instance?.LastRunFile is not null, 60 * 600))
                throw new InvalidOperationException("the run did not end");
            return GameManager.Instance!.LastRunFile!;
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
