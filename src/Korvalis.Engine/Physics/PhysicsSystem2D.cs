using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;

namespace Korvalis.Engine.Physics;

/// <summary>
/// The 2D physics world of the runtime, without gravity. Each physics step, after the
/// behaviours' FixedUpdate: the obstacles are read from their transforms (the grid is built
/// again when one came, went, moved or changed), every body moves by its velocity, a dynamic
/// body's circle is swept along its path and bounces exactly off the obstacles it meets, the
/// bodies' new positions go into the transforms, and the contacts that began in the step are
/// delivered to <c>OnCollisionEnter2D</c> of the behaviours on both objects, the moving one first.
/// </summary>
/// <remarks>
/// <para>A sweep tests the circle's path against each obstacle near it (from the grid) grown
/// by the circle's radius, takes the earliest hit, reflects the velocity about the hit's normal
/// and carries the rest of the step on from the touching point. Obstacles hit at the same moment
/// all count, and the velocity is reflected once per distinct normal. After
/// <see cref="MaxBouncesPerStep"/> hits a body stops where it is for the rest of the step,
/// outside every obstacle. Moving circles do not meet each other.</para>
/// <para>A contact goes to a collider only while it is enabled and active and has not been
/// switched off since the contact began, so an object sent back to its pool by an earlier event
/// of the same step hears nothing more of that step.</para>
/// <para>Nothing here allocates in a steady step: bodies, colliders, obstacles and contacts live
/// in arrays that only grow, and one <see cref="Collision2D"/> is reused for every event, so a
/// handler must copy what it wants to keep. The step reads no clock and draws no random numbers:
/// the same inputs give the same positions, bit for bit.</para>
/// </remarks>
public sealed class PhysicsSystem2D : IRuntimeSystem
{
    /// <summary>Hits one body can take in one step before it stays where it is until the next.</summary>
    public const int MaxBouncesPerStep = 8;

    /// <summary>How far a body is set off an obstacle it bounced off, so the next test starts outside.</summary>
    private const float Skin = 1e-5f;

    private Rigidbody2D?[] m_Bodies = new Rigidbody2D?[64];
    private int m_BodyCount;
    private Collider2D?[] m_Colliders = new Collider2D?[64];
    private int m_ColliderCount;
    private Obstacle[] m_Obstacles = new Obstacle[64];
    private int m_ObstacleCount;
    private readonly ObstacleGrid m_Grid = new();
    private int[] m_Found = new int[64];
    private Hit[] m_Hits = new Hit[8];
    private readonly int[] m_Passed = new int[MaxBouncesPerStep];
    private ContactRecord[] m_Contacts = new ContactRecord[64];
    private int m_ContactCount;
    private readonly Collision2D m_Collision = new();

    /// <summary>Enabled rigid bodies.</summary>
    public int BodyCount => m_BodyCount;

    /// <summary>Enabled colliders.</summary>
    public int ColliderCount => m_ColliderCount;

    /// <summary>Contacts that began in the last step.</summary>
    public int ContactsLastStep { get; private set; }

    /// <summary>Steps begun since the world was made: inside a step (its redirects, its contact events) the number of that step.</summary>
    public long StepsBegun { get; private set; }

    void IRuntimeSystem.FixedStep() => Step(Time.FixedDeltaTime);

    void IRuntimeSystem.Shutdown()
    {
        Array.Clear(m_Bodies);
        Array.Clear(m_Colliders);
        Array.Clear(m_Obstacles);
        m_BodyCount = m_ColliderCount = m_ObstacleCount = 0;
    }

    /// <summary>One physics step of <paramref name="seconds"/>: obstacles, moves, contact events.</summary>
    public void Step(float seconds)
    {
        StepsBegun++;
        if (ReadObstacles())
            m_Grid.Build(m_Obstacles, m_ObstacleCount);
        m_ContactCount = 0;
        for (int i = 0; i < m_BodyCount; i++)
            Move(m_Bodies[i]!, seconds);
        ContactsLastStep = m_ContactCount;
        DeliverContacts();
    }

    /// <summary>Describes every obstacle and finds each dynamic body's circle; true when the grid must be built again.</summary>
    private bool ReadObstacles()
    {
        for (int i = 0; i < m_BodyCount; i++)
            m_Bodies[i]!.Shape = null;
        bool changed = false;
        int n = 0;
        for (int i = 0; i < m_ColliderCount; i++)
        {
            var collider = m_Colliders[i]!;
            var body = collider.AttachedRigidbody;
            if (body is not null)
            {
                if (body.Slot < 0)
                    continue;
                if (body.BodyType == RigidbodyType2D.Dynamic)
                {
                    if (body.Shape is null && collider is CircleCollider2D circle)
                        body.Shape = circle;
                    continue;
                }
            }
            if (n == m_Obstacles.Length)
                Array.Resize(ref m_Obstacles, n * 2);
            ref var slot = ref m_Obstacles[n];
            if (n >= m_ObstacleCount || !collider.Describes(slot))
            {
                collider.Describe(out var obstacle);
                if (n >= m_ObstacleCount || !slot.SameShape(obstacle))
                    changed = true;
                slot = obstacle;
            }
            n++;
        }
        if (n != m_ObstacleCount)
            changed = true;
        for (int i = n; i < m_ObstacleCount; i++)
            m_Obstacles[i] = default;
        m_ObstacleCount = n;
        return changed;
    }

    private void Move(Rigidbody2D body, float seconds)
    {
        if (body.BodyType == RigidbodyType2D.Static)
            return;
        var t = body.Transform;
        Vector3 start = t.Position;
        var shape = body.Shape;
        Vector2 v = body.Velocity;
        Vector2 moved;
        if (body.BodyType == RigidbodyType2D.Dynamic && shape is not null)
        {
            shape.Describe(out var circle);
            var origin = new Vector2(start.X, start.Y);
            Vector2 center = SweepCircle(body, shape, circle.Center, circle.Radius, ref v, seconds);
            moved = center - circle.Center + origin;
            body.Velocity = v;
        }
        else
        {
            moved = new Vector2(start.X, start.Y) + (v * seconds);
        }
        if (moved.X != start.X || moved.Y != start.Y)
            t.Position = new Vector3(moved.X, moved.Y, start.Z);
        if (!body.FreezeRotation && body.AngularVelocity != 0f)
            t.Rotation += body.AngularVelocity * seconds;
    }

    /// <summary>Carries a circle along its path for <paramref name="seconds"/>, hit by hit; returns where its centre ends.</summary>
    private Vector2 SweepCircle(Rigidbody2D body, CircleCollider2D shape, Vector2 c, float r, ref Vector2 v, float seconds)
    {
        uint mask = Physics2D.CollisionMask(body.GameObject.Layer);
        float left = seconds;
        int passed = 0;
        for (int bounce = 0; bounce < MaxBouncesPerStep; bounce++)
        {
            Vector2 d = v * left;
            float length = d.Length();
            if (length == 0f)
                return c;
            Vector2 end = c + d;
            var reach = new Vector2(r);
            Vector2 min = Vector2.Min(c, end) - reach, max = Vector2.Max(c, end) + reach;
            int found = m_Grid.Query(min, max, ref m_Found);
            int hits = 0;
            float best = float.PositiveInfinity;
            float tie = Skin / length;
            for (int k = 0; k < found; k++)
            {
                int index = m_Found[k];
                ref var o = ref m_Obstacles[index];
                if ((mask & o.LayerBit) == 0 || o.Max.X < min.X || o.Min.X > max.X || o.Max.Y < min.Y || o.Min.Y > max.Y)
                    continue;
                if (Passed(index, passed) || !Sweep.Cast(c, d, r, o, out float at, out Vector2 normal) || at > best + tie)
                    continue;
                if (at < best - tie)
                    hits = 0;
                best = MathF.Min(best, at);
                if (hits == m_Hits.Length)
                    Array.Resize(ref m_Hits, hits * 2);
                m_Hits[hits++] = new Hit(index, at, normal);
            }
            if (hits == 0)
                return end;

            c += d * best;
            left *= 1f - best;
            Vector2 incoming = v;
            Vector2 push = Vector2.Zero;
            for (int h = 0; h < hits; h++)
            {
                ref var hit = ref m_Hits[h];
                if (hit.At > best + tie)
                    continue;
                var other = m_Obstacles[hit.Index].Collider;
                if (other.Redirect is { } redirect)
                {
                    body.Velocity = v;
                    redirect(body, c);
                    v = body.Velocity;
                    if (passed < m_Passed.Length)
                        m_Passed[passed++] = hit.Index;
                    continue;
                }
                Record(shape, other, hit.Normal, c - (hit.Normal * r), incoming);
                float along = Vector2.Dot(v, hit.Normal);
                if (along < 0f)
                {
                    float bounciness = MathF.Max(shape.Bounciness, other.Bounciness);
                    v -= (1f + bounciness) * along * hit.Normal;
                }
                push += hit.Normal;
            }
            if (push != Vector2.Zero)
                c += Vector2.Normalize(push) * Skin;
        }
        return c;
    }

    private bool Passed(int index, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (m_Passed[i] == index)
                return true;
        }
        return false;
    }

    private void Record(Collider2D mover, Collider2D other, Vector2 normal, Vector2 point, Vector2 velocity)
    {
        if (m_ContactCount == m_Contacts.Length)
            Array.Resize(ref m_Contacts, m_Contacts.Length * 2);
        m_Contacts[m_ContactCount++] = new ContactRecord
        {
            A = mover,
            B = other,
            EpochA = mover.Epoch,
            EpochB = other.Epoch,
            Normal = -normal,
            Point = point,
            RelativeVelocity = velocity,
        };
    }

    private void DeliverContacts()
    {
        int count = m_ContactCount;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref m_Contacts[i];
            if (Live(c.A, c.EpochA) && Live(c.B, c.EpochB))
                Send(c.A, c.B, -c.Normal, c.Point, c.RelativeVelocity);
            if (Live(c.B, c.EpochB) && Live(c.A, c.EpochA))
                Send(c.B, c.A, c.Normal, c.Point, -c.RelativeVelocity);
        }
        Array.Clear(m_Contacts, 0, count);
        m_ContactCount = 0;
    }

    /// <summary>Still enabled and active, and not switched off since the contact began.</summary>
    private static bool Live(Collider2D collider, int epoch) => collider.Epoch == epoch && collider.IsActiveAndEnabled;

    private void Send(Collider2D self, Collider2D other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        m_Collision.GameObject = other.GameObject;
        m_Collision.Collider = other;
        m_Collision.OwnCollider = self;
        m_Collision.Rigidbody = other.AttachedRigidbody;
        m_Collision.Normal = normal;
        m_Collision.Point = point;
        m_Collision.RelativeVelocity = relativeVelocity;
        Lifecycle.DeliverContact(self.GameObject, m_Collision);
    }

    internal void Register(Rigidbody2D body) => Add(ref m_Bodies, ref m_BodyCount, body, ref body.Slot);

    internal void Unregister(Rigidbody2D body)
    {
        if (body.Slot < 0)
            return;
        int last = --m_BodyCount;
        var moved = m_Bodies[last]!;
        m_Bodies[body.Slot] = moved;
        moved.Slot = body.Slot;
        m_Bodies[last] = null;
        body.Slot = -1;
    }

    internal void Register(Collider2D collider) => Add(ref m_Colliders, ref m_ColliderCount, collider, ref collider.Slot);

    internal void Unregister(Collider2D collider)
    {
        if (collider.Slot < 0)
            return;
        int last = --m_ColliderCount;
        var moved = m_Colliders[last]!;
        m_Colliders[collider.Slot] = moved;
        moved.Slot = collider.Slot;
        m_Colliders[last] = null;
        collider.Slot = -1;
    }

    private static void Add<T>(ref T?[] items, ref int count, T item, ref int slot) where T : class
    {
        if (slot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = item;
    }

    private readonly record struct Hit(int Index, float At, Vector2 Normal);
}
