using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Mathematics;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>Balls, the bar and the walls: the per-step tests and the rules the game bounces by.</summary>
public sealed partial class GameManager
{
    /// <summary>Spawns a ball (not running) at <paramref name="pos"/>, dressed in the player's ball skin.</summary>
    public Ball AddBall(Vector3 pos, bool addedList = true)
    {
        var obj = SimplePool.Spawn(m_BallPrefab, new Vector3(pos.X, pos.Y, 0f));
        var ball = obj.GetComponent<Ball>()!;
        var app = AppManager.Instance;
        int id = app?.userData is not null ? app.UsingBall : 1;
        ball.InitBall(id);
        obj.Transform.SetParent(m_Balls.Transform);
        if (addedList)
            m_BallList.Add(ball);
        return ball;
    }

    public void RemoveBall(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        m_BallList.Remove(ball);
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
    /// coming down onto the bar leave by the bar's rule, balls touching a wall by the wall rule;
    /// while playing, the first item touching the bar is caught.
    /// </summary>
    private void StepCollisions()
    {
        for (int i = 0; i < m_BallList.Count; i++)
        {
            var ball = m_BallList[i];
            if (CheckPlayerCollision(ball.bounds))
            {
                if (ball.GetDirection().Y < 0f)
                {
                    SoundManager.Instance?.PlayBar();
                    ball.SetDirection(m_Player.GetReflectionDir(ball.Transform.Position));
                }
                continue;
            }
            var wall = CheckWallCollision(ball);
            if (wall != WALL.None)
                ball.SetDirection(GetReflectionDirWithWall(wall, ball.GetDirection()));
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
}
