using System.Diagnostics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Tests.Physics;

namespace Korvalis.Bench;

/// <summary>
/// The full crowd: 2000 balls among the bricks of a board or among 200 thin bricks inside four
/// walls, at 8, 20, 50 and 100 units a second, for 10 000 steps each. Every step every ball must
/// stay in the field, and every 250 steps none may be inside a brick or have changed speed; the
/// faults are counted, with the median and p95 of a step. The engine's tests run a smaller crowd.
/// </summary>
internal static class CrowdBenchmark
{
    private const int Balls = 2000;
    private const int Steps = 10_000;

    public static void Run()
    {
        Console.WriteLine($"crowd: {Balls} balls among bricks inside four walls, {Steps} steps of 0.02 s each; " + Warm.Load());
        Console.WriteLine("  layout | speed | step ms (p95)   | left the field | inside a brick | speed changed");
        foreach (string layout in new[] { "board", "thin" })
        {
            foreach (float speed in new[] { 8f, 20f, 50f, 100f })
                Measure(layout, speed);
        }
    }

    private static void Measure(string layout, float speed)
    {
        using var host = new HeadlessHost();
        var scene = CrowdScene.Build(layout, Balls, speed);

        var physics = host.Runtime.Physics;
        var steps = new Samples(Steps);
        int left = 0, inside = 0, changed = 0;
        for (int step = 1; step <= Steps; step++)
        {
            long start = Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            steps.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency, 0);
            foreach (var ball in scene.Balls)
            {
                if (CrowdScene.OutOfField(ball.Position))
                    left++;
            }
            if (step % 250 != 0)
                continue;
            foreach (var ball in scene.Balls)
            {
                if (scene.BrickAround(ball.Position) is not null)
                    inside++;
                if (MathF.Abs(ball.Velocity.Length() - speed) > speed * 1e-4f)
                    changed++;
            }
        }
        Console.WriteLine($"  {layout,-6} | {speed,5:0} | {Samples.Ms(steps.MedianMilliseconds),6} ({Samples.Ms(steps.P95Milliseconds)}) | {left,14} | {inside,14} | {changed,13}");
    }
}
