using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>Balls, the bar and the walls: the per-step tests and the rules the game bounces by.</summary>
/// <remarks>The bar's and the walls' rules (<see cref="BarRule"/>, <see cref="WallRule"/>, one each)
/// act twice over: on the boxes that touch at the start of a physics step, and inside the step
/// wherever a ball's path reaches the bar or a wall, through colliders on their sprites that
/// redirect balls instead of bouncing them. So no speed carries a ball through the bar or a wall,
/// even after a brick sent it there in the same step. Both paths give the bar precedence: a ball
/// whose box touches the bar is the bar's, and a wall it touches there only keeps it from heading
/// into the wall (<see cref="WallKeeps"/>), so the field holds a ball the bar sends up into a wall
/// or lets rise through itself.</remarks>
public sealed partial class GameManager
{
    /// <summary>After a brick contact a ball whose direction has a vertical part smaller than this is bent, as the walls bend balls.</summary>
    public const float MinVertical = 0.1f;

    /// <summary>The world's step (<see cref="PhysicsSystem2D.StepsBegun"/>) whose per-step rules ran; the swept rules act only inside it.</summary>
    private long m_RulesStep = -1;
    /// <summary>Spawns a ball (not running) at <paramref name="pos"/>, dressed in the player's ball skin.</summary>
    public Ball AddBall(Vector3 pos, bool addedList = true)
    {
        var obj = SimplePool.Spawn(m_BallPrefab, new Vector3(pos.X, pos.Y, 0f));
        var ball = obj.GetComponent<Ball>()!;
        ball.InitBall(BallSkin);
        obj.Transform.SetParent(m_Balls.Transform);
        if (addedList)
            m_BallList.Add(ball);
        return ball;
    }

    public void RemoveBall(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        m_BallList.Remove(ball);
        BallGone(ball);
        SimplePool.Despawn(ball.GameObject);
    }

    public bool CheckPlayerCollision(Bounds bounds) => m_Player.CheckIntersects(bounds);

    /// <summary>The first of the top, left and right walls whose box touches the ball's box.</summary>
    public WALL CheckWallCollision(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        var box = ball.bounds;
        for (int i = 0; i < m_WallSprites.Length; i++)
        {
            if (m_WallSprites[i].Bounds.Intersects(box))
                return (WALL)i;
        }
        return WALL.None;
    }

    public Vector2 GetReflectionDirWithWall(WALL wall, Vector2 input) => Reflection.FromWall(wall, input);

    /// <summary>Whether moving the bar by <paramref name="diffX"/> keeps it clear of both side walls (touching is allowed).</summary>
    public bool CanMovePlayer(float diffX)
    {
        var bar = m_Player.bounds;
        if (m_WallSprites[(int)WALL.Left].Bounds.Max.X > bar.Min.X + diffX)
            return false;
        if (m_WallSprites[(int)WALL.Right].Bounds.Min.X < bar.Max.X + diffX)
            return false;
        return true;
    }

    /// <summary>
    /// Once per physics step while playing, and after a clear until the result shows: balls
    /// coming down onto the bar leave by the bar's rule (or stay on a catching bar), balls on the
    /// safety wall go back up, balls touching a wall leave by the wall rule;
    /// while playing, the first item touching the bar is caught.
    /// </summary>
    private void StepCollisions()
    {
        // The world steps after the behaviours' FixedUpdate: its next step is this one's.
        m_RulesStep = Runtime.Current.Physics.StepsBegun + 1;
        // The bar and the walls stand still during the pass: their boxes are worked out once.
        var bar = m_Player.bounds;
        Span<Bounds> walls = stackalloc Bounds[m_WallSprites.Length];
        for (int w = 0; w < walls.Length; w++)
            walls[w] = m_WallSprites[w].Bounds;
        for (int i = 0; i < m_BallList.Count; i++)
        {
            var ball = m_BallList[i];
            var box = ball.bounds;
            var wall = WALL.None;
            for (int w = 0; w < walls.Length && wall == WALL.None; w++)
            {
                if (walls[w].Intersects(box))
                    wall = (WALL)w;
            }
            if (bar.Intersects(box))
            {
                BarRule(ball, ball.Transform.Position, null);
                if (wall != WALL.None)
                    WallKeeps(wall, ball, ball.Transform.Position);
                continue;
            }
            if (SafetyRule(ball, box))
                continue;
            if (wall != WALL.None)
                WallRule(wall, ball, ball.Transform.Position);
        }
        if (!m_IsPlaying)
            return;
        for (int i = 0; i < m_ItemList.Count; i++)
        {
            var item = m_ItemList[i];
            if (item.HasLook && CheckPlayerCollision(item.bounds))
            {
                TakeItem(item);
                RemoveItem(item);
                return;
            }
        }
    }

    /// <summary>
    /// After a brick contact: a ball travelling almost level would bounce between unbreakable
    /// bricks for ever, so its direction is bent 0.1 downwards, as a wall does.
    /// </summary>
    public static void BendFlatBall(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        var d = ball.GetDirection();
        if (d == Vector2.Zero || MathF.Abs(d.Y) >= MinVertical)
            return;
        d.Y -= 0.1f;
        ball.SetDirection(Reflection.Normalise(d));
    }

    /// <summary>Gives the bar and each wall a collider over its sprite box that hands balls reaching it to its rule.</summary>
    private void SetUpSweptRules()
    {
        FitCollider(m_Player.Sprite).Redirect = SweptBar;
        for (int i = 0; i < m_WallSprites.Length; i++)
        {
            var wall = (WALL)i;
            FitCollider(m_WallSprites[i]).Redirect = (body, at) => SweptWall(wall, body, at);
        }
    }

    private static BoxCollider2D FitCollider(SpriteRenderer renderer)
    {
        var collider = renderer.GameObject.GetComponent<BoxCollider2D>() ?? renderer.GameObject.AddComponent<BoxCollider2D>();
        if (renderer.Sprite is { } sprite)
        {
            Vector2 size = sprite.WorldSize;
            collider.Size = size;
            collider.Offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
        }
        return collider;
    }

    /// <summary>
    /// The bar's rule, for a ball whose box touches the bar (at <paramref name="at"/>): one coming
    /// down is caught by a catching bar while playing, or else leaves the bar by where it touches
    /// it; one rising is left alone. A ball the bar touches is the bar's: the wall rule does not
    /// act on it, only <see cref="WallKeeps"/>.
    /// </summary>
    /// <param name="swept">The ball's body when its path reached the bar inside a step, null in the per-step pass.</param>
    private void BarRule(Ball ball, Vector3 at, Rigidbody2D? swept)
    {
        if (ball.GetDirection().Y >= 0f)
            return;
        if (m_CatchLeft > 0f && m_IsPlaying)
        {
            if (swept is null)
                Hold(ball);
            else
                SweptCatch(swept, ball);
            return;
        }
        SoundManager.Instance?.PlayBar();
        m_Feel?.Flash(at);
        ball.SetDirection(m_Player.GetReflectionDir(at));
    }

    /// <summary>The wall rule, for a ball touching <paramref name="wall"/> (at <paramref name="at"/>) and not the bar: it leaves by the wall's reflection, which flashes when it turns the ball.</summary>
    private void WallRule(WALL wall, Ball ball, Vector3 at)
    {
        var before = ball.GetDirection();
        var after = GetReflectionDirWithWall(wall, before);
        if (after != before)
            m_Feel?.Flash(at);
        ball.SetDirection(after);
    }

    /// <summary>
    /// For a ball touching <paramref name="wall"/> and the bar, after the bar's rule: a ball heading
    /// into the wall (sent there from the bar's end, or rising through the bar) is turned back into
    /// the field, and flashes. Neither the wall's downward bend, which could turn a ball inside the
    /// bar down onto it, nor anything else of the direction the bar gave or left is changed; a ball
    /// the catching bar stopped has no direction and stays.
    /// </summary>
    private void WallKeeps(WALL wall, Ball ball, Vector3 at)
    {
        var before = ball.GetDirection();
        var after = Reflection.AwayFromWall(wall, before);
        if (after == before)
            return;
        m_Feel?.Flash(at);
        ball.SetDirection(after);
    }

    /// <summary>A ball reaching the bar inside a step: the bar's rule.</summary>
    private void SweptBar(Rigidbody2D body, Vector2 at)
    {
        if (m_RulesStep != Runtime.Current.Physics.StepsBegun || body.GetComponent<Ball>() is not { } ball)
            return;
        BarRule(ball, new Vector3(at.X, at.Y, 0f), body);
    }

    /// <summary>A ball reaching a wall inside a step: the bar's rule and then <see cref="WallKeeps"/> when its box touches the bar there, else the wall's, as in the per-step pass.</summary>
    private void SweptWall(WALL wall, Rigidbody2D body, Vector2 at)
    {
        if (m_RulesStep != Runtime.Current.Physics.StepsBegun || body.GetComponent<Ball>() is not { } ball)
            return;
        var box = ball.bounds;
        var here = new Vector3(at.X, at.Y, box.Center.Z);
        if (CheckPlayerCollision(box with { Center = here }))
        {
            BarRule(ball, new Vector3(at.X, at.Y, 0f), body);
            WallKeeps(wall, ball, new Vector3(at.X, at.Y, 0f));
        }
        else
            WallRule(wall, ball, new Vector3(at.X, at.Y, 0f));
    }
}
