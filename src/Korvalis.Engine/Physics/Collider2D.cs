using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Physics;

/// <summary>
/// A shape of its object in the physics world. A circle on an enabled dynamic
/// <see cref="Rigidbody2D"/> is what that body moves as; every other collider (a box, a circle
/// without a body or on a body that is not dynamic) is an obstacle where its transform stands.
/// Sizes are in the object's local units, times the transform's world scale, and are read
/// again every step, as are the position and the layer. A disabled collider, or one on an
/// inactive object, takes part in no contact; so does one whose rigid body is disabled.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 m_Offset;
    private float m_Bounciness = 1f;
    private Rigidbody2D? m_Rigidbody;

    internal int Slot = -1;

    /// <summary>Counts the times the collider was switched off, so a contact recorded before can tell it is stale.</summary>
    internal int Epoch;

    /// <summary>Counts the changes of the shape's own numbers (offset, size, radius).</summary>
    private int m_ShapeChanges;

    /// <summary>The transform's and the shape's counts when the shape was last described; -1 before.</summary>
    private int m_DescribedTransform = -1;
    private int m_DescribedShape = -1;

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

    /// <summary>Restitution of contacts: 1 keeps the speed along the normal, 0 stops it. A contact takes the larger of its two colliders'.</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness goes from 0 to 1.");
            m_Bounciness = value;
        }
    }

    /// <summary>When set, a body reaching this collider asks it for its way on instead of bouncing (see <see cref="SweepRedirect"/>).</summary>
    public SweepRedirect? Redirect { get; set; }

    /// <summary>The rigid body on the same object, or null for a collider of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => m_Rigidbody;

    /// <summary>Whether the shape is in the physics world now.</summary>
    public bool IsAttached => Slot >= 0;

    /// <summary>The collider's shape in world space, from the transform as it is now.</summary>
    internal void Describe(out Obstacle obstacle)
    {
        DescribeShape(out obstacle);
        m_DescribedTransform = Transform.Changes;
        m_DescribedShape = m_ShapeChanges;
    }

    /// <summary>
    /// Whether <paramref name="last"/> is this collider's latest description and neither the
    /// transform, the shape's numbers nor the layer changed since: describing it again would
    /// give the same obstacle.
    /// </summary>
    internal bool Describes(in Obstacle last) =>
        ReferenceEquals(last.Collider, this) && m_DescribedTransform == Transform.Changes && m_DescribedShape == m_ShapeChanges
        && last.LayerBit == 1u << GameObject.Layer;

    private protected abstract void DescribeShape(out Obstacle obstacle);

    /// <summary>Notes a change of the shape's own numbers, which the next step describes again.</summary>
    private protected void ShapeChanged() => m_ShapeChanges++;

    internal void SetRigidbody(Rigidbody2D? body) => m_Rigidbody = body;

    protected internal override void OnEnable()
    {
        var body = GetComponent<Rigidbody2D>();
        m_Rigidbody = body is not null && !body.IsDestroyed && body.Stage != LifeStage.Destroyed ? body : null;
        Runtime.Current.Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Physics.Unregister(this);
        Epoch++;
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_Rigidbody = null;
        Slot = -1;
        Epoch = 0;
        m_DescribedTransform = m_DescribedShape = -1;
    }

    /// <summary>The shape's centre in world space: the offset scaled and turned with the object.</summary>
    private protected Vector2 WorldCenter(Vector3 position, Vector3 scale, Vector2 axis)
    {
        var local = new Vector2(m_Offset.X * scale.X, m_Offset.Y * scale.Y);
        return new Vector2(position.X + (local.X * axis.X) - (local.Y * axis.Y), position.Y + (local.X * axis.Y) + (local.Y * axis.X));
    }

    /// <summary>The unit x axis of a rotation in degrees.</summary>
    private protected static Vector2 AxisOf(float degrees)
    {
        if (degrees == 0f)
            return Vector2.UnitX;
        float radians = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
