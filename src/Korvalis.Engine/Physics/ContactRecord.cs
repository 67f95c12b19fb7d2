using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>A contact that began inside the world step, kept until the events go out after it.</summary>
internal struct ContactRecord
{
    /// <summary>The moving body's collider.</summary>
    public Collider2D A;

    /// <summary>The collider it touched.</summary>
    public Collider2D B;

    /// <summary>How many times each collider had been switched off when the contact began.</summary>
    public int EpochA;
    public int EpochB;

    /// <summary>From A towards B.</summary>
    public Vector2 Normal;

    public Vector2 Point;

    /// <summary>Velocity of A relative to B when the contact began.</summary>
    public Vector2 RelativeVelocity;
}
