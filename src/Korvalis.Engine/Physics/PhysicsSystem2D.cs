using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Korvalis.Engine.Physics;

/// <summary>
/// The 2D physics world of the runtime, on Aether.Physics2D without gravity. Each physics
/// step, after the behaviours' FixedUpdate: transforms moved by code are pushed into their
/// bodies, the world steps, the bodies' positions are written back into the transforms, and
/// the contacts that began in the step are delivered to <c>OnCollisionEnter2D</c> of the
/// behaviours on both objects, first object first.
/// </summary>
/// <remarks>
/// The step allocates nothing in this layer: the enabled bodies and colliders sit in arrays
/// with swap removal, contacts are recorded into a reused buffer, and one
/// <see cref="Collision2D"/> per side is reused for every event, so a handler must copy what
/// it wants to keep.
/// </remarks>
public sealed class PhysicsSystem2D : IRuntimeSystem
{
    private Rigidbody2D?[] m_Bodies = new Rigidbody2D?[64];
    private int m_BodyCount;
    private Collider2D?[] m_Colliders = new Collider2D?[64];
    private int m_ColliderCount;
    private ContactRecord[] m_Contacts = new ContactRecord[64];
    private int m_ContactCount;
    private readonly Collision2D m_Collision = new();

    public PhysicsSystem2D()
    {
        World = new World(AVector2.Zero);
        World.ContactManager.BeginContact = OnBeginContact;
    }

    internal World World { get; }

    /// <summary>Enabled rigid bodies.</summary>
    public int BodyCount => m_BodyCount;

    /// <summary>Enabled colliders.</summary>
    public int ColliderCount => m_ColliderCount;

    /// <summary>Contacts that began in the last step.</summary>
    public int ContactsLastStep { get; private set; }

    void IRuntimeSystem.FixedStep() => Step(Time.FixedDeltaTime);

    void IRuntimeSystem.Shutdown() => World.Clear();

    /// <summary>One physics step of <paramref name="seconds"/>: sync, world step, write back, contact events.</summary>
    public void Step(float seconds)
    {
        for (int i = 0; i < m_ColliderCount; i++)
            m_Colliders[i]!.SyncBeforeStep();
        for (int i = 0; i < m_BodyCount; i++)
            m_Bodies[i]!.PullFromTransform();

        m_ContactCount = 0;
        World.Step(seconds);

        for (int i = 0; i < m_BodyCount; i++)
            m_Bodies[i]!.WriteToTransform();
        ContactsLastStep = m_ContactCount;
        DeliverContacts();
    }

    private void DeliverContacts()
    {
        int count = m_ContactCount;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref m_Contacts[i];
            Send(c.A, c.B, -c.Normal, c.Point, c.RelativeVelocity);
            Send(c.B, c.A, c.Normal, c.Point, -c.RelativeVelocity);
        }
        Array.Clear(m_Contacts, 0, count);
        m_ContactCount = 0;
    }

    private void Send(Collider2D self, Collider2D other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        if (self.IsDestroyed || other.IsDestroyed)
            return;
        m_Collision.GameObject = other.GameObject;
        m_Collision.Collider = other;
        m_Collision.OwnCollider = self;
        m_Collision.Rigidbody = other.AttachedRigidbody;
        m_Collision.Normal = normal;
        m_Collision.Point = point;
        m_Collision.RelativeVelocity = relativeVelocity;
        Lifecycle.DeliverContact(self.GameObject, m_Collision);
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
            return true;
        if (m_ContactCount == m_Contacts.Length)
            Array.Resize(ref m_Contacts, m_Contacts.Length * 2);
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        int n = contact.Manifold.PointCount;
        AVector2 point = n > 1 ? (points[0] + points[1]) * 0.5f : points[0];
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        AVector2 relative = bodyA.GetLinearVelocityFromWorldPoint(point) - bodyB.GetLinearVelocityFromWorldPoint(point);
        m_Contacts[m_ContactCount++] = new ContactRecord
        {
            A = a,
            B = b,
            Normal = new Vector2(normal.X, normal.Y),
            Point = new Vector2(point.X, point.Y),
            RelativeVelocity = new Vector2(relative.X, relative.Y),
        };
        return true;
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

    /// <summary>The layer matrix changed: every shape gets its filter again.</summary>
    internal void RefilterAll()
    {
        for (int i = 0; i < m_ColliderCount; i++)
            m_Colliders[i]!.Refilter();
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
}
