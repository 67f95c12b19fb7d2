using System.Numerics;
using Korvalis.Game;
using Korvalis.Templates;

namespace Korvalis.Boot;

/// <summary>
/// The bot's aim: of the bounces it can give a ball, the one whose straight path first meets
/// the lowest breakable brick, so that it does not keep sending the ball into steel that
/// stands in front of its target.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The widest offset of the bar from the ball's landing point; further out the bar may miss the ball.</summary>
    private const float MaxAimOffset = 0.3f;

    private const float AimStep = 0.05f;

    /// <summary>
    /// Height of the point the bar sends a ball away from, below the ball where it meets the
    /// bar: the bar's pivot depth plus the ball's height above the bar's centre.
    /// </summary>
    private const float AimDepth = Reflection.BarPivotDepth + 0.24f;

    /// <summary>
    /// The bar's offset from the landing point <paramref name="landX"/> that sends the ball
    /// into the lowest breakable brick it can reach first, the one closest to
    /// <paramref name="preferred"/> among equals. When every bounce meets steel first or
    /// nothing, the steepest one that misses the steel, so the ball finds a way round off the
    /// walls; the steepest of all when none does.
    /// </summary>
    private static float AimOffset(GameManager game, float landX, float barY, float preferred)
    {
        var from = new Vector2(landX, barY + 0.24f);
        float best = float.NaN;
        float bestY = float.MaxValue;
        float around = float.NaN;
        for (float offset = -MaxAimOffset; offset <= MaxAimOffset + 0.001f; offset += AimStep)
        {
            var hit = FirstBrickHit(game, from, new Vector2(offset, AimDepth));
            if (hit is null || !hit.breakable)
            {
                if (hit is null && (float.IsNaN(around) || MathF.Abs(offset) > MathF.Abs(around)))
                    around = offset;
                continue;
            }
            float y = hit.Transform.Position.Y;
            if (y < bestY - 0.01f || (MathF.Abs(y - bestY) <= 0.01f && MathF.Abs(offset - preferred) < MathF.Abs(best - preferred)))
            {
                best = offset;
                bestY = y;
            }
        }
        if (!float.IsNaN(best))
            return best;
        if (!float.IsNaN(around))
            return around;
        return landX < 0f ? MaxAimOffset : -MaxAimOffset;
    }

    /// <summary>The first brick that a ball leaving <paramref name="from"/> in direction <paramref name="dir"/> touches, ignoring the walls.</summary>
    private static Brick? FirstBrickHit(GameManager game, Vector2 from, Vector2 dir)
    {
        Brick? first = null;
        float nearest = float.MaxValue;
        var bricks = game.BrickList;
        for (int i = 0; i < bricks.Count; i++)
        {
            var box = bricks[i].bounds;
            float t = Entry(from, dir, box.Min.X - PlayTemplates.BallRadius, box.Max.X + PlayTemplates.BallRadius, box.Min.Y - PlayTemplates.BallRadius, box.Max.Y + PlayTemplates.BallRadius);
            if (t < nearest)
            {
                nearest = t;
                first = bricks[i];
            }
        }
        return first;
    }

    /// <summary>Where along the ray a box is entered (the slab test), or infinity when the ray misses it.</summary>
    private static float Entry(Vector2 from, Vector2 dir, float minX, float maxX, float minY, float maxY)
    {
        float enter = 0f;
        float exit = float.MaxValue;
        if (!Slab(from.X, dir.X, minX, maxX, ref enter, ref exit) || !Slab(from.Y, dir.Y, minY, maxY, ref enter, ref exit))
            return float.PositiveInfinity;
        return enter;
    }

    private static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(dir) < 1e-6f)
            return start >= min && start <= max;
        float a = (min - start) / dir;
        float b = (max - start) / dir;
        enter = MathF.Max(enter, MathF.Min(a, b));
        exit = MathF.Min(exit, MathF.Max(a, b));
        return enter <= exit;
    }
}
