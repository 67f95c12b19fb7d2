using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvalis.Engine.Physics;

/// <summary>
/// A shape of its object in the physics world. It belongs to the object's
/// <see cref="Rigidbody2D"/> when there is an enabled one, and otherwise to a static body of
/// its own that follows the transform. Sizes are in the object's local units, times the
/// transform's world scale. A disabled collider, or one on an inactive object, takes part in
/// no contact. Contacts bounce fully and without friction unless told otherwise.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 m_Offset;
    private float m_Friction;
    private float m_Bounciness = 1f;
    private Fixture? m_Fixture;
    private Body? m_OwnBody;
    private Rigidbody2D? m_Rigidbody;
    private Vector3 m_BuiltScale;
    private int m_BuiltLayer;
    private Vector3 m_SyncedPosition;
    private float m_SyncedRotation;

    internal int Slot = -1;

    /// <summary>Where the shape's centre sits in the object's local space.</summary>
    public Vector2 Offset
    {
        get => m_Offset;
        set
        {
            m_Offset = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => m_Friction;
        set
        {
            m_Friction = value;
            if (m_Fixture is not null)
                m_Fixture.Friction = value;
        }
    }

    /// <summary>Restitution of contacts: 1 keeps the speed along the normal, 0 stops it.</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        set
        {
            m_Bounciness = value;
            if (m_Fixture is not null)
                m_Fixture.Restitution = value;
        }
    }

    /// <summary>The rigid body this shape belongs to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => m_Rigidbody;

    /// <summary>Whether the shape is in the physics world now.</summary>
    public bool IsAttached => m_Fixture is not null;

    /// <summary>Builds the shape in body space for the given world scale.</summary>
    private protected abstract Shape CreateShape(Vector2 offset, Vector3 scale);

    /// <summary>Call when a size changed: the shape is rebuilt at once.</summary>
    private protected void ShapeChanged()
    {
        if (m_Fixture is not null)
            Reattach();
    }

    protected internal override void OnEnable()
    {
        Attach();
        Runtime.Current.Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Physics.Unregister(this);
        Detach();
    }

    protected internal override void OnDestroy()
    {
        if (m_OwnBody is null)
            return;
        Runtime.Current.Physics.World.Remove(m_OwnBody);
        m_OwnBody = null;
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_Fixture = null;
        m_OwnBody = null;
        m_Rigidbody = null;
        Slot = -1;
    }

    internal void Reattach()
    {
        Detach();
        if (IsActiveAndEnabled && Stage != LifeStage.Destroyed)
            Attach();
    }

    internal void Detach()
    {
        if (m_Fixture is null)
            return;
        m_Fixture.Body.Remove(m_Fixture);
        m_Fixture = null;
        m_Rigidbody = null;
    }

    private void Attach()
    {
        var rb = GetComponent<Rigidbody2D>();
        Body body;
        if (rb is not null && rb.IsActiveAndEnabled && rb.Stage != LifeStage.Destroyed)
        {
            m_Rigidbody = rb;
            body = rb.Body;
        }
        else
        {
            m_Rigidbody = null;
            body = m_OwnBody ??= CreateOwnBody();
            PushTransform();
        }
        m_BuiltScale = Transform.LossyScale;
        m_BuiltLayer = GameObject.Layer;
        var fixture = body.CreateFixture(CreateShape(m_Offset, m_BuiltScale));
        fixture.Tag = this;
        fixture.Friction = m_Friction;
        fixture.Restitution = m_Bounciness;
        ApplyFilter(fixture, m_BuiltLayer);
        m_Fixture = fixture;
    }

    /// <summary>Before a world step: follows changes of layer and scale, and moves a static collider with its transform.</summary>
    internal void SyncBeforeStep()
    {
        if (m_Fixture is null)
            return;
        var t = Transform;
        if (t.LossyScale != m_BuiltScale)
        {
            Reattach();
            return;
        }
        int layer = GameObject.Layer;
        if (layer != m_BuiltLayer)
        {
            m_BuiltLayer = layer;
            ApplyFilter(m_Fixture, layer);
        }
        if (m_Rigidbody is null && (t.Position != m_SyncedPosition || t.Rotation != m_SyncedRotation))
            PushTransform();
    }

    internal void Refilter()
    {
        if (m_Fixture is not null)
            ApplyFilter(m_Fixture, m_BuiltLayer);
    }

    private static void ApplyFilter(Fixture fixture, int layer)
    {
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)Physics2D.CollisionMask(layer);
    }

    private void PushTransform()
    {
        var t = Transform;
        m_SyncedPosition = t.Position;
        m_SyncedRotation = t.Rotation;
        m_OwnBody?.SetTransform(new AVector2(m_SyncedPosition.X, m_SyncedPosition.Y), m_SyncedRotation * Mathf.Deg2Rad);
    }

    private Body CreateOwnBody()
    {
        var body = Runtime.Current.Physics.World.CreateBody(bodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        body.Tag = this;
        return body;
    }

    private protected static AVector2 Scaled(Vector2 local, Vector3 scale) => new(local.X * scale.X, local.Y * scale.Y);
}
