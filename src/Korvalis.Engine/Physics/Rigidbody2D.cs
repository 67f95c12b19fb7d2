using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvalis.Engine.Physics;

/// <summary>
/// Puts its object under the physics world: the world moves it by its velocity and by
/// contacts, and writes the result back into the transform after each step. The colliders
/// on the same object become the body's shapes. Moving the transform from code moves the
/// body before the next step. The body takes part only while the behaviour is enabled and
/// its object active.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private Body? m_Body;
    private RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;
    private Vector2 m_Velocity;
    private float m_AngularVelocity;
    private bool m_FreezeRotation;
    private bool m_IsBullet;
    private Vector3 m_SyncedPosition;
    private float m_SyncedRotation;

    internal int Slot = -1;

    /// <summary>Velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => m_Body is null ? m_Velocity : ToNumerics(m_Body.LinearVelocity);
        set
        {
            m_Velocity = value;
            if (m_Body is not null)
                m_Body.LinearVelocity = new AVector2(value.X, value.Y);
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => m_Body is null ? m_AngularVelocity : m_Body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            m_AngularVelocity = value;
            if (m_Body is not null)
                m_Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    public RigidbodyType2D BodyType
    {
        get => m_BodyType;
        set
        {
            m_BodyType = value;
            if (m_Body is not null)
                m_Body.BodyType = ToAether(value);
        }
    }

    /// <summary>Keeps the body from turning, whatever the contacts do.</summary>
    public bool FreezeRotation
    {
        get => m_FreezeRotation;
        set
        {
            m_FreezeRotation = value;
            if (m_Body is not null)
                m_Body.FixedRotation = value;
        }
    }

    /// <summary>Continuous collision against moving bodies too, not only against static ones.</summary>
    public bool IsBullet
    {
        get => m_IsBullet;
        set
        {
            m_IsBullet = value;
            if (m_Body is not null)
                m_Body.IsBullet = value;
        }
    }

    /// <summary>The body's position in world space; setting it moves the transform as well.</summary>
    public Vector2 Position
    {
        get => m_Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNumerics(m_Body.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            if (m_Body is not null)
                PushTransform();
        }
    }

    /// <summary>Mass from the colliders' areas (density 1); 0 for a body without shapes.</summary>
    public float Mass => m_Body?.Mass ?? 0f;

    /// <summary>The physics engine's body, made when the behaviour wakes.</summary>
    internal Body Body => m_Body ??= CreateBody();

    internal bool HasBody => m_Body is not null;

    protected internal override void Awake() => _ = Body;

    protected internal override void OnEnable()
    {
        PushTransform();
        Body.Enabled = true;
        Runtime.Current.Physics.Register(this);
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D c && c.IsAttached && c.AttachedRigidbody != this)
                c.Reattach();
        }
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Physics.Unregister(this);
        if (m_Body is not null)
        {
            m_Velocity = ToNumerics(m_Body.LinearVelocity);
            m_Body.Enabled = false;
        }
    }

    protected internal override void OnDestroy()
    {
        if (m_Body is null)
            return;
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D c && c.AttachedRigidbody == this)
                c.Detach();
        }
        Runtime.Current.Physics.World.Remove(m_Body);
        m_Body = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D c && c.IsActiveAndEnabled && c.Stage != LifeStage.Destroyed)
                c.Reattach();
        }
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        if (m_Body is not null)
            m_Velocity = ToNumerics(m_Body.LinearVelocity);
        m_Body = null;
        Slot = -1;
    }

    /// <summary>Moves the body to the transform when code moved the transform since the last step.</summary>
    internal void PullFromTransform()
    {
        var t = Transform;
        if (t.Position != m_SyncedPosition || t.Rotation != m_SyncedRotation)
            PushTransform();
    }

    /// <summary>Writes where the world step left the body into the transform.</summary>
    internal void WriteToTransform()
    {
        if (m_BodyType == RigidbodyType2D.Static || m_Body is null)
            return;
        var t = Transform;
        var p = m_Body.Position;
        var current = t.Position;
        if (p.X != current.X || p.Y != current.Y)
            t.Position = new Vector3(p.X, p.Y, current.Z);
        if (!m_FreezeRotation)
        {
            float degrees = m_Body.Rotation * Mathf.Rad2Deg;
            if (degrees != t.Rotation)
                t.Rotation = degrees;
        }
        m_SyncedPosition = t.Position;
        m_SyncedRotation = t.Rotation;
    }

    private void PushTransform()
    {
        var t = Transform;
        m_SyncedPosition = t.Position;
        m_SyncedRotation = t.Rotation;
        m_Body?.SetTransform(new AVector2(m_SyncedPosition.X, m_SyncedPosition.Y), m_SyncedRotation * Mathf.Deg2Rad);
    }

    private Body CreateBody()
    {
        var body = Runtime.Current.Physics.World.CreateBody(bodyType: ToAether(m_BodyType));
        body.Tag = this;
        body.FixedRotation = m_FreezeRotation;
        body.IsBullet = m_IsBullet;
        body.SleepingAllowed = false;
        body.LinearVelocity = new AVector2(m_Velocity.X, m_Velocity.Y);
        body.AngularVelocity = m_AngularVelocity * Mathf.Deg2Rad;
        body.Enabled = false;
        m_Body = body;
        PushTransform();
        return body;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
