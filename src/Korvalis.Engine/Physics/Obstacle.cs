using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// A collider as the step sees it: a box (centre, unit x axis, half sizes) or a circle
/// (centre, radius) in world space, with its world bounding box and its layer bit.
/// </summary>
internal struct Obstacle
{
    public Collider2D Collider;
    public bool IsCircle;
    public Vector2 Center;

    /// <summary>The box's local x axis in world space (cos, sin of its rotation).</summary>
    public Vector2 Axis;

    public Vector2 Half;
    public float Radius;
    public uint LayerBit;
    public Vector2 Min;
    public Vector2 Max;

    public readonly bool SameShape(in Obstacle other) =>
        ReferenceEquals(Collider, other.Collider) && IsCircle == other.IsCircle && Center == other.Center
        && Axis == other.Axis && Half == other.Half && Radius == other.Radius;
}
