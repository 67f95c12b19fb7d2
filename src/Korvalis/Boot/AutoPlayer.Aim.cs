using System.Numerics;
using Korvalis.Engine.Physics;
using Korvalis.Game;
using Korvalis.Scenes;
using Korvalis.Templates;

namespace Korvalis.Boot;

/// <summary>
/// The bot's aim: of the bounces it can give a ball, the one whose predicted path (straight,
/// off the walls, or through a gap in the steel) first meets the lowest breakable brick, so
/// that it does not keep sending the ball into steel that stands in front of its target.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The widest offset of the bar from the ball's landing point; further out the bar may miss the ball.</summary>
    private const float MaxAimOffset = 0.3f;

    /// <summary>Steps between the offsets tried: fine enough to find a gap little wider than the ball.</summary>
    private const float AimStep = 0.02f;

    /// <summary>Wall bounces a predicted path follows before it is given up.</summary>
    private const int MaxBounces = 3;

    /// <summary>
    /// Height of the point the bar sends a ball away from, below the ball where it meets the
    /// bar: the bar's pivot depth plus the ball's height above the bar's centre.
    /// </summary>
    private const float AimDepth = Reflection.BarPivotDepth + 0.24f;

    /// <summary>
    /// The bar's offset from the landing point <paramref name="landX"/> that sends the ball
    /// into the lowest breakable brick it can reach first, the one closest to
    /// <paramref name="preferred"/> among equals. When no bounce reaches a breakable brick, the
    /// one whose path runs longest before it meets steel or comes back, so the ball goes off the
    /// walls and comes down somewhere new, from where an opening may be in reach.
    /// </summary>
    private static float AimOffset(GameManager game, float landX, float barY, float preferred)
    {
        var from = new Vector2(landX, barY + 0.24f);
        float best = float.NaN;
        float bestY = float.MaxValue;
        float around = float.NaN;
        float aroundLength = -1f;
        for (float offset = -MaxAimOffset; offset <= MaxAimOffset + 0.001f; offset += AimStep)
        {
            var hit = FirstBrickHit(game, from, new Vector2(offset, AimDepth), out float length);
            if (hit is null || !hit.breakable)
            {
                if (length > aroundLength + 0.01f || (MathF.Abs(length - aroundLength) <= 0.01f && MathF.Abs(offset) > MathF.Abs(around)))
                {
                    around = offset;
                    aroundLength = length;
                }
                continue;
            }
            float y = hit.Transform.Position.Y;
            if (y < bestY - 0.01f || (MathF.Abs(y - bestY) <= 0.01f && MathF.Abs(offset - preferred) < MathF.Abs(best - preferred)))
            {
                best = offset;
                bestY = y;
            }
        }
        return float.IsNaN(best) ? around : best;
    }

    /// <summary>
    /// The first brick that a ball leaving <paramref name="from"/> in direction <paramref name="dir"/>
    /// touches, following it off the walls by the wall rule for up to <see cref="MaxBounces"/>
    /// bounces; null when it comes back down to the bar first. The bricks are met by the physics
    /// step's own circle test, so a gap the ball fits through is found as the step would let it pass.
    /// </summary>
    /// <param name="length">How far the path runs until it ends.</param>
    private static Brick? FirstBrickHit(GameManager game, Vector2 from, Vector2 dir, out float length)
    {
        length = 0f;
        float r = PlayTemplates.BallRadius;
        float barY = game.Player.Transform.Position.Y;
        var bricks = game.BrickList;
        for (int bounce = 0; bounce <= MaxBounces; bounce++)
        {
            var (wallT, wall) = WallAhead(from, dir, r);
            var delta = dir * wallT;
            Brick? first = null;
            float nearest = float.MaxValue;
            for (int i = 0; i < bricks.Count; i++)
            {
                var box = bricks[i].bounds;
                var center = new Vector2(box.Center.X, box.Center.Y);
                var half = new Vector2(box.Size.X / 2f, box.Size.Y / 2f);
                if (Physics2D.CircleCastBox(from, delta, r, center, half, out float t, out _) && t < nearest)
                {
                    nearest = t;
                    first = bricks[i];
                }
            }
            if (first is not null)
            {
                length += delta.Length() * nearest;
                return first;
            }
            length += delta.Length();
            from += delta;
            if (wall == GameManager.WALL.None || from.Y < barY)
                return null;
            dir = Reflection.FromWall(wall, dir);
        }
        return null;
    }

    /// <summary>How far along <paramref name="dir"/> the ball's edge meets a wall, and which; a path that leaves downwards ends at the bar's height.</summary>
    private static (float Distance, GameManager.WALL Wall) WallAhead(Vector2 from, Vector2 dir, float r)
    {
        float best = float.MaxValue;
        var wall = GameManager.WALL.None;
        if (dir.X < -1e-6f)
            Take((-GameScene.SideFace + r - from.X) / dir.X, GameManager.WALL.Left);
        else if (dir.X > 1e-6f)
            Take((GameScene.SideFace - r - from.X) / dir.X, GameManager.WALL.Right);
        if (dir.Y > 1e-6f)
            Take((GameScene.TopFace - r - from.Y) / dir.Y, GameManager.WALL.Top);
        else if (dir.Y < -1e-6f)
            Take((GameScene.BarY - from.Y) / dir.Y, GameManager.WALL.None);
        return (MathF.Max(best, 0f), wall);

        void Take(float t, GameManager.WALL w)
        {
            if (t < best)
            {
                best = t;
                wall = w;
            }
        }
    }
}
