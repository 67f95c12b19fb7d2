/*
 * Times one fixed step of two simulations built from the same boxes and the same seeded balls, and
 * prints a table row for each layout and ball count. Run calls RunBare and RunOurs in turn; both
 * take their walls and bricks from StaticBoxes and their balls from Ball, warm up through Warm and
 * record the measured steps in a Samples. Contacts per step come back through an out parameter,
 * counted by a callback on the bare side and by the static HitCounter.Hits on the other, so two
 * runs of RunOurs must not overlap.
 */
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
/// Balls of radius 0.12 at 8 units/s inside four walls, balls not colliding with each other,
/// among 200 bricks of a level's board and among 200 thin bricks spread over the whole field:
/// the bare Aether world step, kept as the reference, against our physics (components,
/// transforms, swept solver, contact events) over the same layout, per step.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Step = 0.02f;
    private const float Radius = 0.12f;
    /// <summary>
    /// In one step a ball moves 8 × 0.02 = 0.16 units, more than either side of a thin brick (0.14
    /// × 0.05).
    /// </summary>
    private const float Speed = 8f;
    private const int WarmupSteps = 200;

    /// <summary>Warm-up lasts at least this long too, so that the runtime has optimised the hot code of the smaller counts as well.</summary>
    private static readonly TimeSpan WarmupTime = TimeSpan.FromMilliseconds(500);
    /// <summary>
    /// Also the divisor for contacts per step; 600 steps of 0.02 s are 12 s of simulated play.
    /// </summary>
    private const int MeasuredSteps = 600;

    public static void Run()
    {
        Console.WriteLine($"physics: balls (radius {Radius}, speed {Speed}) among 200 bricks, {MeasuredSteps} steps of {Step} s");
        // One discarded round so that both sides run optimised code.
        RunBare(100, Layout.Board, out _);
        RunOurs(100, Layout.Board, out _);
        foreach (var layout in new[] { Layout.Board, Layout.Thin })
        {
            Console.WriteLine(layout == Layout.Board ? "  bricks of a level's board, 0.55 × 0.2 in ten columns:" : "  thin bricks, 0.14 × 0.05, spread over the field among the balls:");
            Console.WriteLine("  balls | Aether step ms | our step ms | times faster | Aether bytes/step | our bytes/step | Aether contacts/step | our contacts/step");
            foreach (int balls in new[] { 100, 500, 2000 })
            {
                var bare = RunBare(balls, layout, out double bareContacts);
                var ours = RunOurs(balls, layout, out double contacts);
                // The ratio divides the bare median by ours, so a figure above 1 means our step
                // took less time.
                Console.WriteLine(
                    $"  {balls,5} | {Samples.Ms(bare.MedianMilliseconds),14} | {Samples.Ms(ours.MedianMilliseconds),11} | {bare.MedianMilliseconds / ours.MedianMilliseconds,12:0.0} | {bare.MedianBytes,17:0} | {ours.MedianBytes,14:0} | {bareContacts,20:0.0} | {contacts,17:0.0}");
            }
        }
    }

    private enum Layout
    {
        Board,
        Thin,
    }

    /// <summary>Walls and bricks as (centre x, centre y, width, height).</summary>
    private static IEnumerable<(float X, float Y, float W, float H)> StaticBoxes(Layout layout)
    {
        // The walls are 0.16 thick, so their inner faces lie at x = ±3.04, y = 4.56 and y = -5.68.
        yield return (-3.12f, 0f, 0.16f, 12f);
        yield return (3.12f, 0f, 0.16f, 12f);
        yield return (0f, 4.64f, 6.4f, 0.16f);
        yield return (0f, -5.76f, 6.4f, 0.16f);
        if (layout == Layout.Board)
        {
            // Columns run from x = -2.7 to 2.7 and rows from y = 4.3 down to -0.45, with gaps of
            // 0.05 between bricks; the balls start below the lowest row.
            for (int row = 0; row < 20; row++)
            {
                for (int col = 0; col < 10; col++)
                    yield return (-2.7f + (col * 0.6f), 4.3f - (row * 0.25f), 0.55f, 0.2f);
            }
            yield break;
        }
        // The fixed seed gives the same bricks at each enumeration, so both simulations get one
        // layout although each enumerates it for itself.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
            yield return ((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 9.6f) - 5.2f, 0.14f, 0.05f);
    }

    /// <summary>
    /// Draws the angle, x and y in that order, so equal seeds give equal balls only while the
    /// number and order of draws stay the same. Centres start with x in -2.8 to 2.8 and y in -5.3
    /// to -1.7, which keeps a ball of radius 0.12 clear of the walls.
    /// </summary>
    private static (Vector2 Position, Vector2 Velocity) Ball(Random random)
    {
        float angle = random.NextSingle() * MathF.Tau;
        var position = new Vector2((random.NextSingle() * 5.6f) - 2.8f, (random.NextSingle() * 3.6f) - 5.3f);
        return (position, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed);
    }

    private static Samples RunBare(int balls, Layout layout, out double contactsPerStep)
    {
        // There is no gravity, so only contacts change a ball's velocity.
        var world = new World(AVector2.Zero);
        foreach (var (x, y, w, h) in StaticBoxes(layout))
        {
            var body = world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
            // CreateRectangle takes half extents, hence the halved width and height.
            var fixture = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            // Full restitution without friction lets balls bounce on without slowing down, so the
            // load stays alike over the run.
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat2;
        }
        var random = new Random(7);
        for (int i = 0; i < balls; i++)
        {
            var (p, v) = Ball(random);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            // A sleeping body would drop out of the step and make it cheaper.
            body.SleepingAllowed = false;
            var fixture = body.CreateFixture(new CircleShape(Radius, 1f));
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = Category.Cat1;
            // Balls are in Cat1 and accept only Cat2, which filters out pairs of balls, as the
            // ignored layer pair does in RunOurs.
            fixture.CollidesWith = Category.Cat2;
            body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        long begun = 0;
        // Called once as a pair begins to touch, not for each step it stays in touch; returning
        // false would disable the contact and let the ball pass through.
        world.ContactManager.BeginContact = _ =>
        {
            begun++;
            return true;
        };
        Warm(() => world.Step(Step));
        // Drops the contacts of the warm-up, whose number of steps varies.
        begun = 0;
        var samples = new Samples(MeasuredSteps);
        for (int i = 0; i < MeasuredSteps; i++)
            samples.Measure(() => world.Step(Step));
        contactsPerStep = begun / (double)MeasuredSteps;
        return samples;
    }

    private static Samples RunOurs(int balls, Layout layout, out double contactsPerStep)
    {
        using var host = new HeadlessHost();
        const int ballLayer = 8, brickLayer = 9;
        // Layer 8 against itself is ignored, so balls meet only the walls and bricks on layer 9.
        Physics2D.IgnoreLayerCollision(ballLayer, ballLayer);
        foreach (var (x, y, w, h) in StaticBoxes(layout))
        {
            var brick = new GameObject("brick") { Layer = brickLayer };
            brick.Transform.Position = new Vector3(x, y, 0f);
            brick.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            brick.AddComponent<HitCounter>();
        }
        // The same seed as in RunBare, so both sides start with identical balls.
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
        Warm(() => physics.Step(Step));
        // The counter is static and still holds the hits of the warm-up and of earlier runs.
        HitCounter.Hits = 0;
        var samples = new Samples(MeasuredSteps);
        for (int i = 0; i < MeasuredSteps; i++)
            samples.Measure(() => physics.Step(Step));
        // Ball and brick both carry a HitCounter, so one contact adds two hits: 1200 hits over 600
        // steps are 1200 / 2 / 600 = 1 contact per step.
        contactsPerStep = HitCounter.Hits / 2.0 / MeasuredSteps;
        return samples;
    }

    /// <summary>
    /// Goes on until both the step count and the time are reached: steps of 0.1 ms need about 5000
    /// to fill 500 ms, while steps of 10 ms stop at 200, after 2 s.
    /// </summary>
    private static void Warm(Action step)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < WarmupSteps || System.Diagnostics.Stopwatch.GetElapsedTime(start) < WarmupTime; i++)
            step();
    }

    /// <summary>Counts the contact events it receives, as a brick or a ball would react to them.</summary>
    private sealed class HitCounter : Behaviour
    {
        public static long Hits;

        protected override void OnCollisionEnter2D(Collision2D collision) => Hits++;
    }
}
