/*
 * Turns a circle's local radius and offset into the world-space obstacle that the physics step
 * reads, counting radius changes so that a cached description is known to be stale.
 */
using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/>, scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set
        {
            // The negated test also refuses NaN, which "value <= 0f" would let through.
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a positive radius.");
            m_Radius = value;
            ShapeChanged();
        }
    }

    private protected override void DescribeShape(out Obstacle obstacle)
    {
        var t = Transform;
        Vector3 scale = t.LossyScale;
        // Abs keeps a mirrored object's radius positive: 0.5 at scale (-3, 2) gives 1.5.
        float radius = m_Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Vector2 center = WorldCenter(t.Position, scale, AxisOf(t.Rotation));
        // The axis stays fixed whatever the rotation, so turning a circle with no offset still
        // passes SameShape and does not rebuild the grid.
        obstacle = new Obstacle
        {
            Collider = this,
            IsCircle = true,
            Center = center,
            Axis = Vector2.UnitX,
            Radius = radius,
            Min = center - new Vector2(radius),
            Max = center + new Vector2(radius),
            LayerBit = 1u << GameObject.Layer,
        };
    }
}
