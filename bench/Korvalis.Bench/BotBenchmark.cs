using System.Diagnostics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Game;

namespace Korvalis.Bench;

/// <summary>
/// What the bot's aim costs: a few shipped levels played by the bot as <c>--level N --autoplay</c>
/// starts them, for at most two minutes of play each, with the shots it planned (one per bounce
/// of the ball it follows), the mean and longest time a plan took, and the whole frame's mean
/// cost beside them.
/// </summary>
internal static class BotBenchmark
{
    private const float PlaySeconds = 120f;

    private static readonly int[] Levels = [1, 12, 30, 50, 115];

    public static void Run()
    {
        Console.WriteLine($"bot: the bot plays shipped levels for at most {PlaySeconds:0} s of play each, from the bar's centre");
        Console.WriteLine("  level | play s | plans | plans per s of play | plan us mean | plan us longest | frame us mean");
        Play(Levels[0], print: false);
        foreach (int level in Levels)
            Play(level, print: true);
    }

    private static void Play(int level, bool print)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ThrowOnException = true });
        GameBoot.Start(launch: new GameLaunch { Level = level, Autoplay = true });
        if (!host.RunUntil(() => GameManager.Instance?.IsPlaying == true, 60 * 60))
            throw new InvalidOperationException("level " + level + ": the ball was never launched");
        var game = GameManager.Instance!;
        var bot = GameObject.FindObjectsOfType<AutoPlayer>()[0];
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (game.CurrentState is not GameManager.States.GameEndState && game.PlayTime < PlaySeconds)
        {
            host.RunFrame();
            frames++;
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (!print)
            return;
        double mean = bot.Plans == 0 ? 0 : bot.PlanTime.TotalMicroseconds / bot.Plans;
        Console.WriteLine($"  {level,5} | {game.PlayTime,6:0} | {bot.Plans,5} | {bot.Plans / Math.Max(game.PlayTime, 1f),19:0.0} | {mean,12:0} | {bot.LongestPlan.TotalMicroseconds,15:0} | {seconds * 1e6 / Math.Max(frames, 1),13:0}");
    }
}
