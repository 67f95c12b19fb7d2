using System.Numerics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Physics;

/// <summary>
/// A contact that began during the last world step, as seen from one of its two objects.
/// The physics system reuses one instance for every event: copy what must outlive the call.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The object on the other side of the contact.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider2D OwnCollider { get; internal set; } = null!;

    /// <summary>The other object's rigid body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    /// <summary>The contact point in world space.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other object towards this one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>Velocity of this object relative to the other at the contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
