using System.Diagnostics;
using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Bench;

/// <summary>
/// The full crowd: 2000 balls among the bricks of a board or among 200 thin bricks inside four
/// walls, at 8, 20, 50 and 100 units a second, for 10 000 steps each. Every step every ball must
/// stay in the field, and every 250 steps none may be inside a brick or have changed speed; the
/// faults are counted, with the median and p95 of a step. The engine's tests run a smaller crowd.
/// </summary>
internal static class CrowdBenchmark
{
    private const float R = 0.12f;
    private const float Side = 3.04f;
    private const float Top = 4.56f;
    private const float Bottom = -5.68f;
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
        var random = new Random(11);
        Wall(new(-Side - 0.08f, -0.5f), new(0.16f, 12f));
        Wall(new(Side + 0.08f, -0.5f), new(0.16f, 12f));
        Wall(new(0f, Top + 0.08f), new(6.4f, 0.16f));
        Wall(new(0f, Bottom - 0.08f), new(6.4f, 0.16f));
        var bricks = layout == "board" ? Board() : Thin(random);
        foreach (var (center, half) in bricks)
            Wall(center, half * 2f);
        var balls = new List<Rigidbody2D>(Balls);
        while (balls.Count < Balls)
        {
            var at = new Vector2((random.NextSingle() * 2f * (Side - R)) - (Side - R), Bottom + R + (random.NextSingle() * (Top - Bottom - (2f * R))));
            if (bricks.Any(b => Distance(at, b.Center, b.Half) < R + 0.01f))
                continue;
            float angle = random.NextSingle() * MathF.Tau;
            var ball = new GameObject("ball") { Layer = 8 };
            ball.Transform.Position = new Vector3(at, 0f);
            ball.AddComponent<CircleCollider2D>().Radius = R;
            var body = ball.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            balls.Add(body);
        }
        Physics2D.IgnoreLayerCollision(8, 8);

        var physics = host.Runtime.Physics;
        var steps = new Samples(Steps);
        int left = 0, inside = 0, changed = 0;
        for (int step = 1; step <= Steps; step++)
        {
            long start = Stopwatch.GetTimestamp();
            physics.Step(0.02f);
            steps.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency, 0);
            foreach (var ball in balls)
            {
                var p = ball.Position;
                if (MathF.Abs(p.X) > Side - R + 1e-3f || p.Y > Top - R + 1e-3f || p.Y < Bottom + R - 1e-3f)
                    left++;
            }
            if (step % 250 != 0)
                continue;
            foreach (var ball in balls)
            {
                var p = ball.Position;
                if (bricks.Any(b => Distance(p, b.Center, b.Half) <= R - 1e-3f))
                    inside++;
                if (MathF.Abs(ball.Velocity.Length() - speed) > speed * 1e-4f)
                    changed++;
            }
        }
        Console.WriteLine($"  {layout,-6} | {speed,5:0} | {Samples.Ms(steps.MedianMilliseconds),6} ({Samples.Ms(steps.P95Milliseconds)}) | {left,14} | {inside,14} | {changed,13}");
    }

    private static float Distance(Vector2 p, Vector2 center, Vector2 half)
    {
        Vector2 q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>A level's board: ten columns of bricks 0.56 × 0.28 with gaps of 0.04, twelve rows from the top.</summary>
    private static List<(Vector2 Center, Vector2 Half)> Board()
    {
        var bricks = new List<(Vector2, Vector2)>();
        for (int row = 0; row < 12; row++)
        {
            for (int col = 0; col < 10; col++)
                bricks.Add((new Vector2(-2.7f + (col * 0.6f), 4.3f - (row * 0.32f)), new Vector2(0.28f, 0.14f)));
        }
        return bricks;
    }

    /// <summary>Two hundred bricks 0.14 × 0.05 scattered over the whole field, among the balls.</summary>
    private static List<(Vector2 Center, Vector2 Half)> Thin(Random random)
    {
        var bricks = new List<(Vector2, Vector2)>();
        for (int i = 0; i < 200; i++)
            bricks.Add((new Vector2((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 9.6f) - 5.2f), new Vector2(0.07f, 0.025f)));
        return bricks;
    }

    private static void Wall(Vector2 center, Vector2 size)
    {
        var wall = new GameObject("wall") { Layer = 9 };
        wall.Transform.Position = new Vector3(center, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }
}
