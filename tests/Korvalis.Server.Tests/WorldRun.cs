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
/// ball is lost. A level is published once per layout, so each name gets a layout of its own (its
/// ball speed and brick gap), and each test publishes levels of its own. A level is cleared once
/// per play, so a second clear of one level is a variant: before the bot takes over, the bar goes
/// right with the ball on it for a number of frames of its own.
/// </summary>
public static class WorldRun
{
    private static readonly ConcurrentDictionary<(string, bool, int), Lazy<byte[]>> s_Runs = new();
    private static readonly ConcurrentDictionary<string, int> s_Layouts = new(StringComparer.Ordinal);
    private static int s_NextLayout;

    /// <summary>
    /// A level of one brick row of a few plain bricks, named <paramref name="name"/>, laid out as no
    /// other name's level; the first layout is left to <see cref="FirstLayout"/>.
    /// </summary>
    public static string Code(string name) => LevelCode.Encode(Level(name, s_Layouts.GetOrAdd(name, _ => Interlocked.Increment(ref s_NextLayout))));

    /// <summary>
    /// The level of <paramref name="name"/> in the first layout, which no <see cref="Code"/> gives: the
    /// same from run to run, for a test that leans on how the bot plays it (where another play of the
    /// bot's, from the level's id, is another play than the maker's).
    /// </summary>
    public static string FirstLayout(string name) => LevelCode.Encode(Level(name, 0));

    /// <summary>The level of <paramref name="name"/> in its <paramref name="layout"/>th layout: from the ball speed 6 and the brick gap 4 up.</summary>
    public static CustomLevel Level(string name, int layout) => new()
    {
        Name = name,
        BallSpeed = 6 + (layout % 5),
        BrickGap = 4 + (layout / 5),
        Columns = 8,
        Rows = [[0, 0, 1, 1, 1, 1, 0, 0]],
    };

    /// <summary>The bot's clear of the level of <paramref name="code"/>; a play of its own for each <paramref name="variant"/>.</summary>
    public static byte[] Clear(string code, int variant = 0) => s_Runs.GetOrAdd((code, true, variant), key => new Lazy<byte[]>(() => Record(key.Item1, clear: true, key.Item3))).Value;

    /// <summary>A run of the level of <paramref name="code"/> that loses its ball.</summary>
    public static byte[] Fail(string code) => s_Runs.GetOrAdd((code, false, 0), key => new Lazy<byte[]>(() => Record(key.Item1, clear: false, 0))).Value;

    private static byte[] Record(string code, bool clear, int variant)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-world-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = false, DataDir = folder });
            GameBoot.Start(launch: new GameLaunch { PlayCode = code, Autoplay = clear && variant == 0 });
            if (!host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30))
                throw new InvalidOperationException("the level did not start");
            if (clear && variant > 0)
            {
                host.Input.SetKey(KeyCode.Right, true);
                host.RunFrames(variant);
                host.Input.SetKey(KeyCode.Right, false);
                AutoPlayer.Create();
            }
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
