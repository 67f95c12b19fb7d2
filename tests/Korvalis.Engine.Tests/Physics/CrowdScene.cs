using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Engine.Tests.Physics;

/// <summary>
/// A crowd of balls among bricks inside four walls, in the current runtime: a board of ten
/// columns by twelve rows, or two hundred thin bricks scattered over the field. The engine's
/// crowd test and the crowd benchmark (which links this file) build the same scene.
/// </summary>
internal sealed class CrowdScene
{
    public const float Radius = 0.12f;
    public const float Side = 3.04f;
    public const float Top = 4.56f;
    public const float Bottom = -5.68f;

    private CrowdScene(List<(Vector2 Center, Vector2 Half)> bricks, List<Rigidbody2D> balls)
    {
        Bricks = bricks;
        Balls = balls;
    }

    /// <summary>The bricks, each as its centre and half size.</summary>
    public List<(Vector2 Center, Vector2 Half)> Bricks { get; }

    /// <summary>The balls, in the order they were made.</summary>
    public List<Rigidbody2D> Balls { get; }

    /// <summary>Builds the layout ("board" or "thin") with <paramref name="count"/> balls at <paramref name="speed"/> in random directions, seeded.</summary>
    public static CrowdScene Build(string layout, int count, float speed)
    {
        var random = new Random(11);
        Wall(new(-Side - 0.08f, -0.5f), new(0.16f, 12f));
        Wall(new(Side + 0.08f, -0.5f), new(0.16f, 12f));
        Wall(new(0f, Top + 0.08f), new(6.4f, 0.16f));
        Wall(new(0f, Bottom - 0.08f), new(6.4f, 0.16f));
        var bricks = layout == "board" ? Board() : Thin(random);
        foreach (var (center, half) in bricks)
            Wall(center, half * 2f);

        var balls = new List<Rigidbody2D>(count);
        while (balls.Count < count)
        {
            var at = new Vector2((random.NextSingle() * 2f * (Side - Radius)) - (Side - Radius), Bottom + Radius + (random.NextSingle() * (Top - Bottom - (2f * Radius))));
            if (bricks.Any(b => BoxDistance.Of(at, b.Center, b.Half) < Radius + 0.01f))
                continue;
            float angle = random.NextSingle() * MathF.Tau;
            var ball = new GameObject("ball") { Layer = 8 };
            ball.Transform.Position = new Vector3(at, 0f);
            ball.AddComponent<CircleCollider2D>().Radius = Radius;
            var body = ball.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            balls.Add(body);
        }
        Physics2D.IgnoreLayerCollision(8, 8);
        return new CrowdScene(bricks, balls);
    }

    /// <summary>Whether a ball's centre lies past where the walls let it be.</summary>
    public static bool OutOfField(Vector2 p) =>
        MathF.Abs(p.X) > Side - Radius + 1e-3f || p.Y > Top - Radius + 1e-3f || p.Y < Bottom + Radius - 1e-3f;

    /// <summary>The brick a ball's centre lies inside of (further in than its radius allows), if any.</summary>
    public (Vector2 Center, Vector2 Half)? BrickAround(Vector2 p)
    {
        foreach (var brick in Bricks)
        {
            if (BoxDistance.Of(p, brick.Center, brick.Half) <= Radius - 1e-3f)
                return brick;
        }
        return null;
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
