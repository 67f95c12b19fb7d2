using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Engine.Tests.Physics;

/// <summary>
/// Five hundred balls among bricks inside four walls, at the speeds play reaches and beyond, for
/// 2000 steps: enough for a ball that tunnels, sticks or gains speed to show in every case
/// (at 100 units a second a ball crosses the field about 150 times). The full run of 2000 balls
/// for 10 000 steps is the benchmark's (<c>bench -- crowd</c>).
/// </summary>
public sealed class CrowdTests : IDisposable
{
    private const float R = 0.12f;
    private const float Side = 3.04f;
    private const float Top = 4.56f;
    private const float Bottom = -5.68f;
    private const int Balls = 500;
    private const int Steps = 2_000;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (string layout in new[] { "board", "thin" })
        {
            foreach (float speed in new[] { 8f, 20f, 50f, 100f })
                data.Add(layout, speed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_ball_leaves_the_field_or_ends_inside_a_brick(string layout, float speed)
    {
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
            if (bricks.Any(b => BoxDistance.Of(at, b.Center, b.Half) < R + 0.01f))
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

        var physics = m_Host.Runtime.Physics;
        for (int step = 1; step <= Steps; step++)
        {
            physics.Step(0.02f);
            foreach (var ball in balls)
            {
                var p = ball.Position;
                if (MathF.Abs(p.X) > Side - R + 1e-3f || p.Y > Top - R + 1e-3f || p.Y < Bottom + R - 1e-3f)
                    Assert.Fail($"left the field at step {step}: {p}");
            }
            if (step % 250 != 0)
                continue;
            foreach (var ball in balls)
            {
                var p = ball.Position;
                foreach (var (center, half) in bricks)
                {
                    if (BoxDistance.Of(p, center, half) <= R - 1e-3f)
                        Assert.Fail($"inside the brick at {center} at step {step}: {p}");
                }
                Assert.Equal(speed, ball.Velocity.Length(), speed * 1e-4f);
            }
        }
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
