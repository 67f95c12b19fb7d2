using System.Numerics;

namespace Korvalis.Game;

/// <summary>
/// The directions the game itself gives a ball at the bar and at the walls, in place of
/// the physics engine's bounce.
/// </summary>
public static class Reflection
{
    /// <summary>How far below the bar's centre the point lies from which the bar sends balls out.</summary>
    public const float BarPivotDepth = 0.5f;

    /// <summary>
    /// The direction a ball at <paramref name="point"/> leaves the bar with: away from a pivot
    /// half a unit below the bar's centre, so hits further out leave flatter. A hit straight
    /// above the pivot leaves slightly to the right.
    /// </summary>
    public static Vector2 FromBar(Vector2 barPosition, Vector2 point)
    {
        var pivot = new Vector2(barPosition.X, barPosition.Y - BarPivotDepth);
        var d = Normalise(point - pivot);
        if (d.X == 0f)
            d.X = 0.2f;
        return Normalise(d);
    }

    /// <summary>
    /// The direction after touching a wall: the sign away from the wall is forced (never
    /// flipped back into it), the top wall keeps |x| at least 0.2, and every wall bends the
    /// ball 0.1 downwards.
    /// </summary>
    public static Vector2 FromWall(GameManager.WALL wall, Vector2 v)
    {
        v = AwayFromWall(wall, v);
        if (wall == GameManager.WALL.Top)
        {
            v = Normalise(v);
            if (v.X > -0.2f && v.X < 0.2f)
                v.X = v.X >= 0f ? 0.2f : -0.2f;
        }
        v = Normalise(v);
        v.Y -= 0.1f;
        return Normalise(v);
    }

    /// <summary>
    /// <paramref name="v"/> with its part into <paramref name="wall"/> mirrored, so it never heads
    /// into the wall; nothing else changes (a direction along or away from the wall is kept as it is).
    /// </summary>
    public static Vector2 AwayFromWall(GameManager.WALL wall, Vector2 v)
    {
        switch (wall)
        {
            case GameManager.WALL.Top:
                if (v.Y > 0f)
                    v.Y = -v.Y;
                break;
            case GameManager.WALL.Left:
                if (v.X < 0f)
                    v.X = -v.X;
                break;
            case GameManager.WALL.Right:
                if (v.X > 0f)
                    v.X = -v.X;
                break;
        }
        return v;
    }

    /// <summary>
    /// The bar's move for a finger move of <paramref name="dx"/>: below 0.01 it is dropped as
    /// jitter, otherwise it goes 0.01 further than the finger.
    /// </summary>
    public static float DragStep(float dx)
    {
        if (MathF.Abs(dx) < 0.01f)
            return 0f;
        return dx < 0f ? dx - 0.01f : dx + 0.01f;
    }

    /// <summary>The vector scaled to length 1; the zero vector stays zero.</summary>
    public static Vector2 Normalise(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
