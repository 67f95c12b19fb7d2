using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Engine.Tests.Physics;

/// <summary>The swept solver: where and how a moving circle meets boxes, stepped one physics step at a time.</summary>
public sealed class SweepTests : IDisposable
{
    private const float Step = 0.02f;
    private const float R = 0.12f;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private PhysicsSystem2D Physics => m_Host.Runtime.Physics;

    private sealed class Contacts : Behaviour
    {
        public List<(string Other, Vector2 Normal, Vector2 Point)> Seen { get; } = [];

        public Action<Contacts>? OnHit { get; set; }

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Seen.Add((collision.GameObject.Name, collision.Normal, collision.Point));
            OnHit?.Invoke(this);
        }
    }

    private static Rigidbody2D Ball(Vector2 at, Vector2 velocity, string name = "ball")
    {
        var ball = new GameObject(name);
        ball.Transform.Position = new Vector3(at, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = R;
        var body = ball.AddComponent<Rigidbody2D>();
        body.Velocity = velocity;
        return body;
    }

    private static GameObject Box(string name, Vector2 center, Vector2 size, float rotation = 0f)
    {
        var box = new GameObject(name);
        box.Transform.Position = new Vector3(center, 0f);
        box.Transform.Rotation = rotation;
        box.AddComponent<BoxCollider2D>().Size = size;
        return box;
    }

    private static Vector2 Reflect(Vector2 v, Vector2 n) => v - (2f * Vector2.Dot(v, n) * n);

    public static TheoryData<string, Vector2, Vector2, Vector2, float> Hits => new()
    {
        // Faces: the part along the normal turns, the rest stays.
        { "left face", new(0f, 0.8f), new(8f, 3f), new(-1f, 0f), 0f },
        { "bottom face", new(1f, 0.2f), new(-2f, 9f), new(0f, -1f), 0f },
        // Straight at the corner: back the way it came.
        { "corner head on", new(0.3f, 0.3f), new(7f, 7f), Vector2.Normalize(new(-1f, -1f)), 0f },
        // A glancing corner hit: the normal runs from the corner to the centre at the touch.
        { "corner glancing", new(0.5f, 0.72f), new(10f, 0f), new(float.NaN, float.NaN), 0f },
        // A turned box bounces about its own face.
        { "turned box", new(0.4f, 1f), new(10f, 0f), new(-MathF.Cos(MathF.PI / 6f), -0.5f), 30f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_circle_bounces_exactly_off_faces_and_rounded_corners(string name, Vector2 from, Vector2 velocity, Vector2 expected, float rotation)
    {
        // A box 0.4 × 0.4 centred on (1, 1): corner (0.8, 0.8), faces at x = 0.8 and y = 0.8.
        var box = Box("box", new(1f, 1f), new(0.4f, 0.4f), rotation);
        var body = Ball(from, velocity);
        var log = body.GameObject.AddComponent<Contacts>();
        for (int i = 0; i < 20 && log.Seen.Count == 0; i++)
            Physics.Step(Step);

        var hit = Assert.Single(log.Seen);
        Vector2 n = float.IsNaN(expected.X) ? hit.Normal : expected;
        Assert.True(Vector2.Distance(n, hit.Normal) < 1e-4f, $"{name}: normal {hit.Normal}, expected {n}");
        Assert.True(Vector2.Distance(Reflect(velocity, n), body.Velocity) < 1e-3f, $"{name}: velocity {body.Velocity}");
        Assert.Equal(velocity.Length(), body.Velocity.Length(), 3);
        if (rotation == 0f)
        {
            // The contact point is on the box, one radius from where the centre touched.
            Assert.True(MathF.Abs(BoxDistance.Of(hit.Point, new(1f, 1f), new(0.2f, 0.2f))) < 1e-4f, $"{name}: point {hit.Point}");
            Assert.True(BoxDistance.Of(body.Position, new(1f, 1f), new(0.2f, 0.2f)) >= R - 1e-4f);
        }
        if (name == "corner glancing")
            Assert.True(hit.Normal.X < -0.1f && hit.Normal.Y < -0.1f, "a corner normal, not a face's: " + hit.Normal);
        GC.KeepAlive(box);
    }

    [Fact]
    public void Two_bricks_touched_in_one_step_both_hear_of_it()
    {
        // Side by side with no gap: a ball going straight up at the seam touches both at once and turns once.
        var left = Box("left", new(-0.25f, 1f), new(0.5f, 0.2f));
        var right = Box("right", new(0.25f, 1f), new(0.5f, 0.2f));
        var leftLog = left.AddComponent<Contacts>();
        var rightLog = right.AddComponent<Contacts>();
        var seam = Ball(new(0f, 0.7f), new(0f, 10f));
        Physics.Step(Step);
        Assert.Single(leftLog.Seen);
        Assert.Single(rightLog.Seen);
        Assert.Equal(new Vector2(0f, -10f), seam.Velocity);

        // Into an inner corner at 60 units/s: both walls in the same step, the velocity turned on both axes.
        seam.GameObject.SetActive(false);
        var wall = Box("wall", new(1.1f, 0f), new(0.2f, 2f));
        var floor = Box("floor", new(0f, -1.1f), new(2f, 0.2f));
        var wallLog = wall.AddComponent<Contacts>();
        var floorLog = floor.AddComponent<Contacts>();
        var corner = Ball(new(0.5f, -0.5f), new(42f, -42f));
        Physics.Step(Step);
        Assert.Single(wallLog.Seen);
        Assert.Single(floorLog.Seen);
        Assert.True(corner.Velocity.X < 0f && corner.Velocity.Y > 0f, corner.Velocity.ToString());
        Assert.Equal(new Vector2(42f, -42f).Length(), corner.Velocity.Length(), 3);
    }

    [Fact]
    public void Speed_is_kept_over_ten_thousand_bounces_and_the_ball_stays_in_its_box()
    {
        Box("top", new(0f, 0.6f), new(1.4f, 0.2f));
        Box("bottom", new(0f, -0.6f), new(1.4f, 0.2f));
        Box("left", new(-0.6f, 0f), new(0.2f, 1.4f));
        Box("right", new(0.6f, 0f), new(0.2f, 1.4f));
        var velocity = Vector2.Normalize(new Vector2(1f, MathF.Sqrt(2f))) * 50f;
        var body = Ball(Vector2.Zero, velocity);
        int bounces = 0;
        for (int i = 0; i < 8000; i++)
        {
            Physics.Step(Step);
            bounces += Physics.ContactsLastStep;
            Assert.True(MathF.Abs(body.Position.X) <= 0.5f - R + 1e-4f && MathF.Abs(body.Position.Y) <= 0.5f - R + 1e-4f, $"left the box at step {i}: {body.Position}");
        }
        Assert.True(bounces > 10_000, bounces + " bounces");
        Assert.True(MathF.Abs(body.Velocity.Length() - 50f) < 50f * 1e-5f, "speed " + body.Velocity.Length());
    }

    [Fact]
    public void After_the_bounce_bound_a_ball_stays_where_it_is_outside_every_box()
    {
        // A slot just wider than the ball, crossed at 2000 units/s: far more hits in a step than the bound allows.
        Box("left", new(-0.5f, 0f), new(0.75f, 4f));
        Box("right", new(0.5f, 0f), new(0.75f, 4f));
        var body = Ball(Vector2.Zero, new(2000f, 1f));
        for (int i = 0; i < 50; i++)
        {
            Physics.Step(Step);
            Assert.True(Physics.ContactsLastStep <= PhysicsSystem2D.MaxBouncesPerStep);
            Assert.True(MathF.Abs(body.Position.X) <= 0.125f - R + 1e-4f, $"inside a box at step {i}: {body.Position}");
        }
        Assert.Equal(2000f, MathF.Abs(body.Velocity.X), 1);
    }

    [Fact]
    public void A_collider_switched_off_by_an_earlier_event_of_the_step_hears_no_more_of_it()
    {
        // Two balls hit the same brick in one step; the first contact sends the brick back to
        // its pool and a spawn takes it out again at once, as a hit effect with its collider off.
        var brick = Box("brick", new(0f, 1f), new(0.6f, 0.2f));
        var log = brick.AddComponent<Contacts>();
        var collider = brick.GetComponent<BoxCollider2D>()!;
        log.OnHit = static self =>
        {
            self.GameObject.SetActive(false);
            self.GameObject.SetActive(true);
            self.GetComponent<BoxCollider2D>()!.Enabled = false;
        };
        var a = Ball(new(-0.2f, 0.6f), new(0f, 10f), "a").GameObject.AddComponent<Contacts>();
        var b = Ball(new(0.2f, 0.6f), new(0f, 10f), "b").GameObject.AddComponent<Contacts>();
        Physics.Step(Step);
        Assert.Equal(2, Physics.ContactsLastStep);
        Assert.Single(log.Seen);
        Assert.Single(a.Seen.Concat(b.Seen));

        // Pooled and back in play before the events go out: still stale.
        collider.Enabled = true;
        log.Seen.Clear();
        log.OnHit = static self =>
        {
            self.GameObject.SetActive(false);
            self.GameObject.SetActive(true);
        };
        a.Transform.Position = new Vector3(-0.2f, 0.6f, 0f);
        b.Transform.Position = new Vector3(0.2f, 0.6f, 0f);
        a.GetComponent<Rigidbody2D>()!.Velocity = b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 10f);
        Physics.Step(Step);
        Assert.Single(log.Seen);
    }

    [Fact]
    public void The_same_start_gives_the_same_positions_bit_for_bit()
    {
        static List<Vector2> Run()
        {
            using var host = new HeadlessHost();
            for (int i = 0; i < 30; i++)
                Box("b" + i, new((i % 6 * 0.9f) - 2.2f, (i / 6 * 0.5f) + 1f), new(0.6f, 0.2f), i * 7f);
            Box("left", new(-3.1f, 0f), new(0.2f, 12f));
            Box("right", new(3.1f, 0f), new(0.2f, 12f));
            Box("top", new(0f, 4.6f), new(6.4f, 0.2f));
            Box("floor", new(0f, -4.6f), new(6.4f, 0.2f));
            var bodies = new List<Rigidbody2D>();
            for (int i = 0; i < 50; i++)
                bodies.Add(Ball(new((i % 10 * 0.5f) - 2.4f, -2f - (i / 10 * 0.3f)), new Vector2(MathF.Cos(i), MathF.Sin(i)) * 23f));
            var trace = new List<Vector2>();
            for (int s = 0; s < 500; s++)
            {
                host.Runtime.Physics.Step(Step);
                foreach (var b in bodies)
                    trace.Add(b.Position);
            }
            return trace;
        }

        m_Host.Dispose();
        Assert.Equal(Run(), Run());
    }
}
