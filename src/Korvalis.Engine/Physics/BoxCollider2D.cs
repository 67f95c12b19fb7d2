using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Korvalis.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_Size = Vector2.One;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            m_Size = value;
            ShapeChanged();
        }
    }

    private protected override Shape CreateShape(Vector2 offset, Vector3 scale)
    {
        float hx = MathF.Max(MathF.Abs(m_Size.X * scale.X) / 2f, nkast.Aether.Physics2D.Settings.LinearSlop);
        float hy = MathF.Max(MathF.Abs(m_Size.Y * scale.Y) / 2f, nkast.Aether.Physics2D.Settings.LinearSlop);
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, Scaled(offset, scale), 0f), 1f);
    }
}
