using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Korvalis.Bench;

/// <summary>
/// Balls of radius 0.12 at 8 units/s among 200 static bricks inside four walls, balls not
/// colliding with each other: the bare Aether world step against our physics layer
/// (components, transform sync, contact events) over the same layout, per step.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const float Radius = 0.12f;
    private const float Speed = 8f;
    private const int WarmupSteps = 200;
    private const int MeasuredSteps = 600;

    public static void Run()
    {
        Console.WriteLine($"physics: balls (radius {Radius}, speed {Speed}) among 200 bricks, {MeasuredSteps} steps of {Step} s");
        // One discarded round so that both sides run optimised code.
        RunBare(100);
        RunOurs(100, out _);
        Console.WriteLine("  balls | Aether step ms | our step ms | our layer ms | Aether bytes/step | our bytes/step | contacts/step");
        foreach (int balls in new[] { 100, 500, 2000 })
        {
            var bare = RunBare(balls);
            var ours = RunOurs(balls, out double contacts);
            Console.WriteLine(
                $"  {balls,5} | {Samples.Ms(bare.MedianMilliseconds),14} | {Samples.Ms(ours.MedianMilliseconds),11} | {Samples.Ms(ours.MedianMilliseconds - bare.MedianMilliseconds),12} | {bare.MedianBytes,17:0} | {ours.MedianBytes,14:0} | {contacts,13:0.0}");
        }
    }

    /// <summary>Walls and bricks as (centre x, centre y, width, height).</summary>
    private static IEnumerable<(float X, float Y, float W, float H)> StaticBoxes()
    {
        yield return (-3.12f, 0f, 0.16f, 12f);
        yield return (3.12f, 0f, 0.16f, 12f);
        yield return (0f, 4.64f, 6.4f, 0.16f);
        yield return (0f, -5.76f, 6.4f, 0.16f);
        for (int row = 0; row < 20; row++)
        {
            for (int col = 0; col < 10; col++)
                yield return (-2.7f + (col * 0.6f), 4.3f - (row * 0.25f), 0.55f, 0.2f);
        }
    }

    private static (Vector2 Position, Vector2 Velocity) Ball(Random random)
    {
        float angle = random.NextSingle() * MathF.Tau;
        var position = new Vector2((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 3.6f) - 5.3f);
        return (position, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed);
    }

    private static Samples RunBare(int balls)
    {
        var world = new World(AVector2.Zero);
        foreach (var (x, y, w, h) in StaticBoxes())
        {
            var body = world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
            var fixture = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat2;
        }
        var random = new Random(7);
        for (int i = 0; i < balls; i++)
        {
            var (p, v) = Ball(random);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            var fixture = body.CreateFixture(new CircleShape(Radius, 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat1;
            fixture.CollidesWith = Category.Cat2;
            body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        for (int i = 0; i < WarmupSteps; i++)
            world.Step(Step);
        var samples = new Samples(MeasuredSteps);
        for (int i = 0; i < MeasuredSteps; i++)
            samples.Measure(() => world.Step(Step));
        return samples;
    }

    private static Samples RunOurs(int balls, out double contactsPerStep)
    {
        using var host = new HeadlessHost();
        const int ballLayer = 8, brickLayer = 9;
        Physics2D.IgnoreLayerCollision(ballLayer, ballLayer);
        foreach (var (x, y, w, h) in StaticBoxes())
        {
            var brick = new GameObject("brick") { Layer = brickLayer };
            brick.Transform.Position = new Vector3(x, y, 0f);
            brick.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            brick.AddComponent<HitCounter>();
        }
        var random = new Random(7);
        for (int i = 0; i < balls; i++)
        {
            var (p, v) = Ball(random);
            var ball = new GameObject("ball") { Layer = ballLayer };
            ball.Transform.Position = new Vector3(p.X, p.Y, 0f);
            ball.AddComponent<CircleCollider2D>().Radius = Radius;
            ball.AddComponent<Rigidbody2D>().Velocity = v;
            ball.AddComponent<HitCounter>();
        }
        var physics = host.Runtime.Physics;
        for (int i = 0; i < WarmupSteps; i++)
            physics.Step(Step);
        HitCounter.Hits = 0;
        var samples = new Samples(MeasuredSteps);
        for (int i = 0; i < MeasuredSteps; i++)
            samples.Measure(() => physics.Step(Step));
        contactsPerStep = HitCounter.Hits / 2.0 / MeasuredSteps;
        return samples;
    }

    /// <summary>Counts the contact events it receives, as a brick or a ball would react to them.</summary>
    private sealed class HitCounter : Behaviour
    {
        public static long Hits;

        protected override void OnCollisionEnter2D(Collision2D collision) => Hits++;
    }
}
