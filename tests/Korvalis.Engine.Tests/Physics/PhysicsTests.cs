/*
 * Runs small scenes of balls and walls in a headless host and checks what the physics world does
 * to them. Ball and Wall build the objects, ContactLog writes down fixed updates and contacts in
 * the order they arrive, and the host advances time by frames or seconds. Assertions then read
 * transforms, velocities and the log. Most scenes send a ball along x at a wall, so passing and
 * bouncing show in its position or the sign of its velocity.
 */
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own host and
    /// an empty world.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Both kinds of event go into one list, so a test can check their order as well as their
    /// number.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public List<string> Events { get; } = [];
        public List<Vector2> Normals { get; } = [];
        public Vector3 PositionAtFixedUpdate;
        public Vector3 PositionAtContact;

        protected internal override void FixedUpdate()
        {
            Events.Add("fixed");
            PositionAtFixedUpdate = Transform.Position;
        }

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            // Contacts must arrive while the fixed step is still running, not later in the frame.
            Assert.True(Time.InFixedStep);
            Events.Add("hit " + collision.GameObject.Name);
            Normals.Add(collision.Normal);
            PositionAtContact = Transform.Position;
        }
    }

    /// <summary>
    /// Here the body is added before the collider; the opposite order has a test of its own at the
    /// end of the class.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, Vector2 velocity, float radius = 0.12f)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = radius;
        body.Velocity = velocity;
        return ball;
    }

    /// <summary>
    /// A wall has no rigid body, so it stays put. Size is the full extent: 0.2 wide at x = 1 puts
    /// the near face at 0.9.
    /// </summary>
    private static GameObject Wall(string name, Vector3 at, Vector2 size)
    {
        var wall = new GameObject(name);
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    }

    /// <summary>Ways to bring a box the world has already stepped with (out of a ball's way at (1, 3) under a parent at the origin) into the ball's way.</summary>
    public static TheoryData<string> Changes => ["own position", "parent position", "parent scale", "parent rotation", "size", "offset", "layer"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_the_world_knows_is_met_as_it_is_after_any_change(string change)
    {
        // Objects start on layer 0, so only the \"layer\" case, whose wall starts on layer 5, is
        // affected.
        Physics2D.IgnoreLayerCollision(0, 5);
        var ball = Ball("ball", Vector3.Zero, Vector2.Zero);
        var log = ball.AddComponent<ContactLog>();
        var parent = new GameObject("parent");
        var wall = Wall("wall", Vector3.Zero, new Vector2(0.2f, 1f));
        wall.Transform.SetParent(parent.Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = new Vector3(1, 3, 0);
        wall.Layer = change == "layer" ? 5 : 0;
        // The world must step with the box in its old state first; otherwise a shape that misses
        // later changes would go unnoticed.
        m_Host.RunFrames(3);

        var box = wall.GetComponent<BoxCollider2D>()!;
        switch (change)
        {
            case "own position":
                wall.Transform.LocalPosition = new Vector3(1, 0, 0);
                break;
            case "parent position":
                parent.Transform.Position = new Vector3(0, -3, 0);
                break;
            case "parent scale":
                // The scale shrinks the offset as well as the box: its centre comes down to y =
                // 0.03 and its height to 0.01, still within the ball's radius of 0.12.
                parent.Transform.LocalScale = new Vector3(1, 0.01f, 1);
                break;
            case "parent rotation":
                // The parent turns by about -71.6 degrees, which carries the box from (1, 3) to
                // (3.16, 0), on the ball's path.
                parent.Transform.LocalRotation = -MathF.Atan2(3, 1) * 180f / MathF.PI;
                break;
            case "size":
                // Seven units high around y = 3, the box now reaches from -0.5 to 6.5 and crosses
                // the path at y = 0.
                box.Size = new Vector2(0.2f, 7f);
                break;
            case "offset":
                box.Offset = new Vector2(0, -3);
                break;
            case "layer":
                // The box is first moved and stepped with while its layer is still ignored, so
                // that the layer is the only thing changed last.
                wall.Transform.LocalPosition = new Vector3(1, 0, 0);
                m_Host.RunFrames(3);
                wall.Layer = 0;
                break;
        }
        // The ball has rested at the origin until now. At 8 units a second it can cover 4.8 units,
        // enough for the farthest box, the rotated one.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8, 0);
        m_Host.RunSeconds(0.6f);

        Assert.Contains("hit wall", log.Events);
    }

    [Fact]
    public void Contact_begins_are_delivered_to_both_objects_after_the_world_step()
    {
        var ball = Ball("ball", new Vector3(0, 0, 0), new Vector2(8, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        var wall = Wall("wall", new Vector3(1, 0, 0), new Vector2(0.2f, 4));
        var wallLog = wall.AddComponent<ContactLog>();

        m_Host.RunSeconds(0.5f);

        int hit = ballLog.Events.IndexOf("hit wall");
        // Above 0, not just found: the next line reads the entry before the hit.
        Assert.True(hit > 0, string.Join(",", ballLog.Events));
        Assert.Equal("fixed", ballLog.Events[hit - 1]);
        // One touch gives one begin event to each side, even though the world goes on stepping
        // after the bounce.
        Assert.Single(ballLog.Events, e => e.StartsWith("hit", StringComparison.Ordinal));
        Assert.Equal(["hit ball"], wallLog.Events.Where(e => e.StartsWith("hit", StringComparison.Ordinal)));
        // The event sees the transform the step has already moved.
        Assert.True(ballLog.PositionAtContact.X > ballLog.PositionAtFixedUpdate.X);
        // Normals point from the other object towards the receiver.
        Assert.True(ballLog.Normals[0].X < -0.99f);
        Assert.True(wallLog.Normals[0].X > 0.99f);
        var v = ball.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(-8f, v.X, 3);
        // The centre can get no further than the near face less the radius, 0.9 - 0.12 = 0.78;
        // 0.01 is tolerance.
        Assert.True(ball.Transform.Position.X < 0.9f - 0.12f + 0.01f);
    }

    [Fact]
    public void Velocity_set_is_read_back_and_integrated_into_the_transform()
    {
        var ball = Ball("ball", new Vector3(1, 2, 5), new Vector2(2, -1));
        var body = ball.GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(2, -1), body.Velocity);
        m_Host.Runtime.RunFrame(0.2f);
        // A frame of 0.2 seconds holds ten steps of 0.02. The ball moves by (2, -1) * 0.2, from
        // (1, 2) to (1.4, 1.8), and z is left alone.
        Assert.Equal(10, m_Host.Runtime.StepsLastFrame);
        Assert.Equal(new Vector2(2, -1), body.Velocity);
        Assert.Equal(1.4f, ball.Transform.Position.X, 3);
        Assert.Equal(1.8f, ball.Transform.Position.Y, 3);
        Assert.Equal(5f, ball.Transform.Position.Z);

        // A position written to the transform must reach the body, rather than be overwritten by
        // the body's old one at the next step.
        ball.Transform.Position = new Vector3(-1, 0, 5);
        body.Velocity = Vector2.Zero;
        m_Host.RunFrames(3);
        Assert.Equal(new Vector2(-1, 0), body.Position);
    }

    [Fact]
    public void Disabled_collider_and_inactive_object_take_part_in_no_contact()
    {
        var wall = Wall("wall", new Vector3(1, 0, 0), new Vector2(0.2f, 4));
        var box = wall.GetComponent<BoxCollider2D>()!;
        box.Enabled = false;
        var ball = Ball("ball", Vector3.Zero, new Vector2(8, 0));
        var log = ball.AddComponent<ContactLog>();
        m_Host.RunSeconds(0.5f);
        Assert.DoesNotContain("hit wall", log.Events);
        // Unhindered, the ball covers 8 * 0.5 = 4 units, so beyond 2 it has passed the wall at 1.
        Assert.True(ball.Transform.Position.X > 2f);

        box.Enabled = true;
        // Only the position is put back: the ball met nothing and still moves at 8 units a second.
        ball.Transform.Position = Vector3.Zero;
        m_Host.RunSeconds(0.5f);
        Assert.Contains("hit wall", log.Events);
        Assert.True(ball.Transform.Position.X < 1f);

        log.Events.Clear();
        wall.SetActive(false);
        ball.Transform.Position = Vector3.Zero;
        // The bounce has turned the ball round, so this time the velocity must be set again as
        // well.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8, 0);
        m_Host.RunSeconds(0.5f);
        Assert.DoesNotContain("hit wall", log.Events);
        Assert.True(ball.Transform.Position.X > 2f);
    }

    [Fact]
    public void Deactivated_ball_keeps_still_and_resumes_with_its_velocity()
    {
        var ball = Ball("ball", Vector3.Zero, new Vector2(3, 0));
        m_Host.RunFrames(6);
        ball.SetActive(false);
        float x = ball.Transform.Position.X;
        m_Host.RunFrames(30);
        // Compared exactly: an inactive ball may not drift even slightly.
        Assert.Equal(x, ball.Transform.Position.X);
        ball.SetActive(true);
        m_Host.RunFrames(30);
        Assert.Equal(new Vector2(3, 0), ball.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.True(ball.Transform.Position.X > x + 1f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_others_still_collide()
    {
        var wall = Wall("wall", new Vector3(1, 0, 0), new Vector2(0.2f, 4));
        wall.Layer = 9;
        var ghost = Ball("ghost", Vector3.Zero, new Vector2(8, 0));
        ghost.Layer = 8;
        // The control ball stays on layer 0 and meets the same wall, which reaches from y = -2 to
        // 2, so a wall that stopped nothing would be noticed.
        var solid = Ball("solid", new Vector3(0, 1, 0), new Vector2(8, 0));
        Physics2D.IgnoreLayerCollision(8, 9);
        // Asked in the opposite order, because an ignored pair holds both ways.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));

        m_Host.RunSeconds(0.5f);
        Assert.True(ghost.Transform.Position.X > 2f);
        Assert.True(solid.Transform.Position.X < 1f);

        // Passing false makes the pair collide again. The ghost has kept its velocity, so only its
        // position is reset.
        Physics2D.IgnoreLayerCollision(8, 9, false);
        ghost.Transform.Position = Vector3.Zero;
        m_Host.RunSeconds(0.5f);
        Assert.True(ghost.Transform.Position.X < 1f);
        // Layers run from 0 to 31, so 32 is the first number refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Layer_matrix_is_reset_between_hosts()
    {
        Physics2D.IgnoreLayerCollision(3, 4);
        // The class's own Dispose runs again after the test, so a host must accept being disposed
        // twice.
        m_Host.Dispose();
        using var next = new HeadlessHost();
        Assert.False(Physics2D.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void A_fast_ball_does_not_tunnel_through_a_thin_box()
    {
        // 20 units/s is 0.4 units per step against a box 0.02 thick.
        var wall = Wall("wall", new Vector3(2, 0, 0), new Vector2(0.02f, 4));
        var ball = Ball("ball", Vector3.Zero, new Vector2(20, 0));
        var log = ball.AddComponent<ContactLog>();
        // Checked after each frame, so a failure names the frame in which the ball got through.
        for (int i = 0; i < 60; i++)
        {
            m_Host.RunFrame();
            // Contact is due at 2 - 0.01 - 0.12 = 1.87, between the step positions 1.6 and 2.0, so
            // looking only at where steps end would miss the moment of touch.
            Assert.True(ball.Transform.Position.X < 2f, "the ball went through at frame " + i);
        }
        Assert.Contains("hit wall", log.Events);
        Assert.Equal(-20f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 2);
        GC.KeepAlive(wall);
    }

    [Fact]
    public void Collider_size_follows_the_world_scale_and_a_moved_static_collider_moves_its_shape()
    {
        var wall = Wall("wall", new Vector3(2, 0, 0), new Vector2(0.5f, 4));
        wall.Transform.LocalScale = new Vector3(2, 1, 1);
        var ball = Ball("ball", Vector3.Zero, new Vector2(4, 0), radius: 0.1f);
        m_Host.RunSeconds(1f);
        // The box is 1 unit wide after scaling: the ball turns at x = 1.5 - 0.1.
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.X < 0);
        Assert.True(ball.Transform.Position.X < 1.4f);

        // The ball is now on its way back at about x = -1.2. The moved box ends at -2.5, so the
        // ball must turn at -2.4, and the place where the box used to be must no longer matter.
        wall.Transform.Position = new Vector3(-3, 0, 0);
        m_Host.RunSeconds(1.5f);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.X > 0);
        Assert.True(ball.Transform.Position.X > -2.5f + 0.1f - 0.01f);
    }

    [Fact]
    public void Instances_of_a_template_get_bodies_of_their_own()
    {
        Resources.RegisterTemplate("Prefabs/ball", static () =>
        {
            var t = new GameObject("ball");
            t.AddComponent<CircleCollider2D>().Radius = 0.1f;
            t.AddComponent<Rigidbody2D>().Velocity = new Vector2(1, 0);
            return t;
        });
        var template = Resources.Load<GameObject>("Prefabs/ball")!;
        var a = GameObject.Instantiate(template, new Vector3(0, 0, 0));
        var b = GameObject.Instantiate(template, new Vector3(0, 2, 0));
        // Only b is redirected. If the instances shared a body, a would turn too and miss its
        // expected (1, 0).
        b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        m_Host.RunSeconds(1f);
        Assert.Equal(1f, a.Transform.Position.X, 2);
        Assert.Equal(0f, a.Transform.Position.Y, 2);
        Assert.Equal(0f, b.Transform.Position.X, 2);
        Assert.Equal(3f, b.Transform.Position.Y, 2);
        Assert.Same(a.GetComponent<Rigidbody2D>(), a.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        // Two bodies for two instances: the template is not in the world itself.
        Assert.Equal(2, m_Host.Runtime.Physics.BodyCount);

        GameObject.Destroy(a);
        // A frame is run before counting so that the destruction has taken effect.
        m_Host.RunFrame();
        Assert.Equal(1, m_Host.Runtime.Physics.BodyCount);
        Assert.Equal(1, m_Host.Runtime.Physics.ColliderCount);
    }

    [Fact]
    public void A_rigid_body_added_after_its_collider_takes_the_shape_over_and_gives_it_back_when_destroyed()
    {
        var obj = new GameObject("late");
        var circle = obj.AddComponent<CircleCollider2D>();
        Assert.Null(circle.AttachedRigidbody);
        var body = obj.AddComponent<Rigidbody2D>();
        Assert.Same(body, circle.AttachedRigidbody);
        body.Velocity = new Vector2(0, 2);
        m_Host.RunSeconds(0.5f);
        // Half a second at 2 units a second: the collider, made before the body, now moves with
        // it.
        Assert.Equal(1f, obj.Transform.Position.Y, 2);

        // Only the body component is destroyed; the object and its circle live on.
        GameObject.Destroy(body);
        m_Host.RunFrame();
        Assert.True(circle.IsAttached);
        Assert.Null(circle.AttachedRigidbody);
        // A second ball is sent up at the circle. It can only come back down by bouncing, which
        // proves that the circle still collides without a body.
        var ball = Ball("ball", new Vector3(0, -1, 0), new Vector2(0, 8));
        m_Host.RunSeconds(0.5f);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Y < 0);
    }
}
