using System.Numerics;
using Korvalis.Engine.Physics;
using Korvalis.Game;
using Korvalis.Scenes;
using Korvalis.Templates;

namespace Korvalis.Boot;

/// <summary>
/// The bot's prediction of a ball's path over a still picture of the field: the bricks are met
/// by the physics step's own circle test and bounced off as the step bounces (a mirror about
/// the hit's normal, then the game's bend of a flat ball), the walls turn the ball by the wall
/// rule, and the path ends where the ball, coming down, reaches the bar's height. The kinds and
/// powers count as the step plays them: a passable phasing brick is not in the picture, a hidden
/// one is (the step bounces off it), an explosive one is worth the bricks its blast would break,
/// and under fire balls a breakable brick is burnt through, counted but not bounced off.
/// </summary>
/// <remarks>The picture is read once per plan (<see cref="Read"/>), so a trace touches no game
/// object and allocates nothing.</remarks>
internal sealed class ShotPath
{
    /// <summary>Straight pieces a trace follows (bounces off walls and bricks) before it is given up.</summary>
    public const int MaxSegments = 24;

    private const float Radius = PlayTemplates.BallRadius;

    private Vector2[] m_Min = new Vector2[64];
    private Vector2[] m_Max = new Vector2[64];
    private bool[] m_Breakable = new bool[64];
    private int[] m_Worth = new int[64];
    private bool[] m_Counted = new bool[64];
    private bool m_Fire;
    private int m_Count;

    /// <summary>The y of the ball's centre where it meets the bar's top.</summary>
    public float ContactY { get; private set; }

    /// <summary>Bricks in the picture that can be broken.</summary>
    public int BreakableCount { get; private set; }

    /// <summary>Hits the breakable bricks in the picture still take, all told: it falls with every brick hit.</summary>
    public int HitsLeft { get; private set; }

    /// <summary>Takes the picture: every brick's box and whether it breaks, and the bar's top.</summary>
    public void Read(GameManager game)
    {
        var bricks = game.BrickList;
        if (bricks.Count > m_Min.Length)
        {
            int size = Math.Max(bricks.Count, m_Min.Length * 2);
            m_Min = new Vector2[size];
            m_Max = new Vector2[size];
            m_Breakable = new bool[size];
            m_Worth = new int[size];
            m_Counted = new bool[size];
        }
        m_Count = 0;
        m_Fire = game.FireLeft > 0f;
        BreakableCount = 0;
        HitsLeft = 0;
        for (int i = 0; i < bricks.Count; i++)
        {
            if (!bricks[i].Collider.Enabled)
                continue;
            int k = m_Count++;
            var box = bricks[i].bounds;
            m_Min[k] = new Vector2(box.Min.X, box.Min.Y);
            m_Max[k] = new Vector2(box.Max.X, box.Max.Y);
            m_Breakable[k] = bricks[i].breakable;
            m_Worth[k] = 1;
            if (m_Breakable[k])
            {
                BreakableCount++;
                HitsLeft += bricks[i].GetHp();
            }
        }
        for (int i = 0; i < bricks.Count; i++)
        {
            if (bricks[i].Kind == Data.BrickKind.Explosive && bricks[i].Collider.Enabled)
                m_Worth[IndexOf(bricks, i)] += Around(bricks, i);
        }
        ContactY = game.Player.bounds.Max.Y + Radius;
    }

    /// <summary>
    /// Follows a ball leaving <paramref name="from"/> in direction <paramref name="dir"/> until it
    /// comes back down to the bar, counting the breakable bricks it meets; every brick bounces it
    /// (a brick that breaks still turns the ball that broke it).
    /// </summary>
    public ShotEnd Trace(Vector2 from, Vector2 dir)
    {
        float length = 0f;
        int hits = 0;
        int last = -1;
        if (dir == Vector2.Zero)
            return new ShotEnd(false, 0, 0f, from, dir);
        if (m_Fire)
            Array.Clear(m_Counted, 0, m_Count);
        for (int segment = 0; segment < MaxSegments; segment++)
        {
            var (wallT, wall) = WallAhead(from, dir);
            var delta = dir * wallT;
            int first = FirstBrick(from, delta, out float at, out var normal);
            if (m_Fire)
                hits += Burnt(from, first >= 0 ? delta * at : delta);
            if (first >= 0)
            {
                from += delta * at;
                length += wallT * at;
                if (m_Breakable[first] && first != last)
                    hits += m_Worth[first];
                last = first;
                dir = Bounce(dir, normal);
                from += normal * 1e-4f;
                continue;
            }
            from += delta;
            length += wallT;
            if (wall == GameManager.WALL.None)
                return new ShotEnd(true, hits, length, from, dir);
            dir = Reflection.FromWall(wall, dir);
        }
        return new ShotEnd(false, hits, length, from, dir);
    }

    /// <summary>The step's bounce off a brick: a mirror about the normal, then the bend of a ball left travelling almost level.</summary>
    private static Vector2 Bounce(Vector2 dir, Vector2 normal)
    {
        float along = Vector2.Dot(dir, normal);
        if (along < 0f)
            dir -= 2f * along * normal;
        if (MathF.Abs(dir.Y) < GameManager.MinVertical)
            dir.Y -= 0.1f;
        return Reflection.Normalise(dir);
    }

    /// <summary>The first brick the ball's circle touches moving by <paramref name="delta"/>, or -1.</summary>
    private int FirstBrick(Vector2 from, Vector2 delta, out float at, out Vector2 normal)
    {
        at = float.MaxValue;
        normal = default;
        int first = -1;
        var end = from + delta;
        var reach = new Vector2(Radius);
        var min = Vector2.Min(from, end) - reach;
        var max = Vector2.Max(from, end) + reach;
        for (int i = 0; i < m_Count; i++)
        {
            var lo = m_Min[i];
            var hi = m_Max[i];
            if ((m_Fire && m_Breakable[i]) || hi.X < min.X || lo.X > max.X || hi.Y < min.Y || lo.Y > max.Y)
                continue;
            var half = (hi - lo) / 2f;
            if (Physics2D.CircleCastBox(from, delta, Radius, lo + half, half, out float t, out var n) && t < at)
            {
                at = t;
                normal = n;
                first = i;
            }
        }
        return first;
    }

    /// <summary>Under fire balls: the worth of the breakable bricks the circle passes through along <paramref name="delta"/>, each counted once a trace.</summary>
    private int Burnt(Vector2 from, Vector2 delta)
    {
        int worth = 0;
        for (int i = 0; i < m_Count; i++)
        {
            if (!m_Breakable[i] || m_Counted[i])
                continue;
            var half = (m_Max[i] - m_Min[i]) / 2f;
            if (Physics2D.CircleCastBox(from, delta, Radius, m_Min[i] + half, half, out _, out _))
            {
                m_Counted[i] = true;
                worth += m_Worth[i];
            }
        }
        return worth;
    }

    /// <summary>The picture's index of brick <paramref name="i"/> of the list: bricks with their collider off are left out.</summary>
    private static int IndexOf(IReadOnlyList<Brick> bricks, int i)
    {
        int k = 0;
        for (int j = 0; j < i; j++)
        {
            if (bricks[j].Collider.Enabled)
                k++;
        }
        return k;
    }

    /// <summary>Breakable bricks an explosive brick's blast would break: those whose centres lie within one and a half cells of it.</summary>
    private static int Around(IReadOnlyList<Brick> bricks, int i)
    {
        var at = bricks[i].Transform.Position;
        var size = bricks[i].Collider.Size * new Vector2(bricks[i].Transform.LocalScale.X, bricks[i].Transform.LocalScale.Y);
        int n = 0;
        for (int j = 0; j < bricks.Count; j++)
        {
            var p = bricks[j].Transform.Position;
            if (j != i && bricks[j].breakable && MathF.Abs(p.X - at.X) < size.X * 1.6f && MathF.Abs(p.Y - at.Y) < size.Y * 1.6f)
                n++;
        }
        return n;
    }

    /// <summary>How far along <paramref name="dir"/> the ball's edge meets a wall, and which; a path going down ends at the bar's top.</summary>
    private (float Distance, GameManager.WALL Wall) WallAhead(Vector2 from, Vector2 dir)
    {
        float best = float.MaxValue;
        var wall = GameManager.WALL.None;
        if (dir.X < -1e-6f)
            Take((-GameScene.SideFace + Radius - from.X) / dir.X, GameManager.WALL.Left);
        else if (dir.X > 1e-6f)
            Take((GameScene.SideFace - Radius - from.X) / dir.X, GameManager.WALL.Right);
        if (dir.Y > 1e-6f)
            Take((GameScene.TopFace - Radius - from.Y) / dir.Y, GameManager.WALL.Top);
        else if (dir.Y < -1e-6f)
            Take((ContactY - from.Y) / dir.Y, GameManager.WALL.None);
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
