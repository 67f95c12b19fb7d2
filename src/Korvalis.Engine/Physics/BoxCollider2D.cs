using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>The smallest half size a box keeps, so that a box scaled to nothing still has sides.</summary>
    private const float MinHalf = 1e-4f;

    private Vector2 m_Size = Vector2.One;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            m_Size = value;
            ShapeChanged();
        }
    }

    private protected override void DescribeShape(out Obstacle obstacle)
    {
        var t = Transform;
        Vector3 scale = t.LossyScale;
        Vector2 axis = AxisOf(t.Rotation);
        var half = new Vector2(
            MathF.Max(MathF.Abs(m_Size.X * scale.X) / 2f, MinHalf),
            MathF.Max(MathF.Abs(m_Size.Y * scale.Y) / 2f, MinHalf));
        Vector2 center = WorldCenter(t.Position, scale, axis);
        var reach = new Vector2(
            (MathF.Abs(axis.X) * half.X) + (MathF.Abs(axis.Y) * half.Y),
            (MathF.Abs(axis.Y) * half.X) + (MathF.Abs(axis.X) * half.Y));
        obstacle = new Obstacle
        {
            Collider = this,
            Center = center,
            Axis = axis,
            Half = half,
            Min = center - reach,
            Max = center + reach,
            LayerBit = 1u << GameObject.Layer,
        };
    }
}
