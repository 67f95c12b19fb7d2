using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>Bricks, their hit effect, and the falling items with their effects.</summary>
public sealed partial class GameManager
{
    /// <summary>Seconds a bar-size item lasts.</summary>
    public const float BarItemTime = 10f;

    /// <summary>Spacing of the balls an add-ball item puts on the bar.</summary>
    public const float AddBallSpacing = 0.3f;

    /// <summary>Spawns a brick at the origin at scale 1 with its collider on, under the bricks' parent, and lists it.</summary>
    public Brick AddBrick()
    {
        var obj = SimplePool.Spawn(m_BrickPrefab, Vector3.Zero);
        obj.Transform.LocalScale = Vector3.One;
        var brick = obj.GetComponent<Brick>()!;
        brick.Collider.Enabled = true;
        brick.Burnable(m_FireLeft > 0f);
        obj.Transform.SetParent(m_Bricks.Transform);
        if (m_BrickList.Contains(brick))
            Log.Info("already has brick item.");
        m_BrickList.Add(brick);
        return brick;
    }

    public void RemoveBrick(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        m_BrickList.Remove(brick);
        SimplePool.Despawn(brick.GameObject);
    }

    /// <summary>The brick sound (unless <paramref name="sound"/> is false, as in a blast, which makes its own) and a copy of the brick's look that grows and fades where it was hit.</summary>
    public void FxHitBrick(Brick brick, bool sound = true)
    {
        ArgumentNullException.ThrowIfNull(brick);
        if (sound)
            SoundManager.Instance?.PlayBall();
        // When every brick object is on the board or flashing (thousands of balls on tough bricks),
        // this flash is left out rather than a new object made in play.
        if (SimplePool.GetPool(m_BrickPrefab) is { InactiveCount: 0 })
            return;
        var obj = SimplePool.Spawn(m_BrickPrefab, brick.Transform.Position);
        obj.Transform.SetParent(m_FxBricks.Transform);
        obj.GetComponent<Brick>()!.PlayHitEffect(brick);
    }

    /// <summary>Returns a finished hit effect to its pool.</summary>
    internal void EndFxHitBrick(Brick fx) => SimplePool.Despawn(fx.GameObject);

    /// <summary>Releases the drop item <paramref name="id"/> at <paramref name="pos"/>, unless there is none to release.</summary>
    public void AddItem(int id, Vector3 pos)
    {
        if (NoItems)
            return;
        if (id == 0)
            return;
        KVDropItem? row = DataManager.Instance?.GetDropItem(id);
        if (row is null)
        {
            Log.Info("No has item: " + id);
            return;
        }
        var obj = SimplePool.Spawn(m_ItemPrefab, new Vector3(pos.X, pos.Y, 0f));
        var item = obj.GetComponent<GameItem>()!;
        item.SetData(row);
        obj.Transform.SetParent(m_Items.Transform);
        m_ItemList.Add(item);
    }

    public void RemoveItem(GameItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        m_ItemList.Remove(item);
        SimplePool.Despawn(item.GameObject);
    }

    public void RemoveAllItems()
    {
        for (int i = 0; i < m_ItemList.Count; i++)
            SimplePool.Despawn(m_ItemList[i].GameObject);
        m_ItemList.Clear();
    }

    /// <summary>Stops every ball and fades it out; the balls stay listed.</summary>
    public void FadeoutAllBalls()
    {
        for (int i = 0; i < m_BallList.Count; i++)
        {
            m_BallList[i].StopMoving();
            m_BallList[i].FadeOut();
        }
    }

    /// <summary>Applies a caught item's effect; nothing happens once the session has left play.</summary>
    public void TakeItem(GameItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!m_IsPlaying)
            return;
        int v = item.value;
        m_Feel?.ItemCaught(item.Transform.Position, item.type, v);
        switch ((ItemType)item.type)
        {
            case ItemType.AddBall:
                AddBallFan(v);
                break;
            case ItemType.LongBar:
            case ItemType.ShortBar:
                SetBarScale(m_PlayerScale * v / 100f);
                m_ScaleTime = BarItemTime;
                break;
            case ItemType.SplitBall:
                SplitBalls(v);
                break;
            case ItemType.Cash:
                Log.Info("take cash");
                m_UI.CollectCash();
                break;
            default:
                TakePower((ItemType)item.type, v);
                break;
        }
    }

    /// <summary>v balls 0.3 apart, centred on the bar, each leaving by the bar's rule from where it sits.</summary>
    private void AddBallFan(int v)
    {
        var bar = m_Player.Transform.Position;
        for (int i = 0; i < v; i++)
        {
            var at = new Vector3(bar.X - ((v - 1) * AddBallSpacing / 2f) + (AddBallSpacing * i), bar.Y + BallOnBar, 0f);
            var ball = AddBall(at);
            ball.Run(m_Player.GetReflectionDir(at), CurrentBallSpeed);
        }
    }

    /// <summary>
    /// Replaces every ball by v balls leaving it at whole-degree steps of 360 / v. A split into
    /// no balls would take every ball off the field and fail the level, so it does nothing.
    /// </summary>
    private void SplitBalls(int v)
    {
        if (v <= 0)
            return;
        m_SplitList.Clear();
        int step = 360 / v;
        for (int b = 0; b < m_BallList.Count; b++)
        {
            var from = m_BallList[b].Transform.Position;
            for (int i = 0; i < v; i++)
            {
                var ball = AddBall(from, addedList: false);
                var d = Reflection.Normalise(Util.Vector2FromAngle(step * i));
                float width = ball.bounds.Size.X;
                ball.Transform.Position = from + new Vector3(d.X * width, d.Y * width, 0f);
                ball.Run(d, CurrentBallSpeed);
                m_SplitList.Add(ball);
            }
        }
        for (int b = 0; b < m_BallList.Count; b++)
        {
            BallGone(m_BallList[b]);
            SimplePool.Despawn(m_BallList[b].GameObject);
        }
        (m_BallList, m_SplitList) = (m_SplitList, m_BallList);
        m_SplitList.Clear();
        // Balls the catching bar held were split like the others: what leaves them runs, and the bar holds nothing.
        m_Player.DetachAllBalls();
        m_HoldLeft = 0f;
    }
}
