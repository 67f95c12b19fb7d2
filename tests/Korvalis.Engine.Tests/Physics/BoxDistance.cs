using System.Numerics;

namespace Korvalis.Engine.Tests.Physics;

/// <summary>The signed distance the physics tests check balls against.</summary>
internal static class BoxDistance
{
    /// <summary>Distance from a point to an upright box's surface, negative inside.</summary>
    public static float Of(Vector2 p, Vector2 center, Vector2 half)
    {
        Vector2 q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }
}
