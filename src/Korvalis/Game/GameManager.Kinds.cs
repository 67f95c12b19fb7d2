using System.Numerics;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>
/// The brick kinds' rules, run in the physics step so that a replay plays them again exactly:
/// blasts that break the bricks around an explosive one (and chain through explosive ones),
/// regrowing bricks that come back unless their row was cleared, moving bricks that slide
/// along their row, and phasing bricks that turn passable and solid in turn.
/// </summary>
/// <remarks>Every list here is made once with the scene and only reused, so the kinds allocate
/// nothing in play.</remarks>
public sealed partial class GameManager
{
    /// <summary>A blast reaches the bricks whose centres lie within this many cells of the explosive brick's, each way.</summary>
    public const float BlastCells = 1.5f;

    private readonly Vector3[] m_Blasts = new Vector3[BrickPoolSize];
    private int m_BlastCount;
    private bool m_Blasting;
    private readonly List<Brick> m_Blasted = new(BrickPoolSize);
    private readonly Seed[] m_Seeds = new Seed[BrickPoolSize];
    private int m_SeedCount;
    private SpriteRenderer[] m_SeedLooks = [];
    private Vector2 m_BrickPitch = new(0.66f, 0.34f);

    /// <summary>Regrowing bricks broken and waiting to come back.</summary>
    public int SeedCount => m_SeedCount;

    /// <summary>The seconds left before the waiting regrowing brick <paramref name="i"/> comes back.</summary>
    public float SeedLeft(int i) => m_Seeds[i].Left;

    /// <summary>
    /// A brick that broke leaves the board: a regrowing one leaves a seed where it stood, and an
    /// explosive one sets off a blast that breaks every breakable brick around it. Blasts that
    /// break explosive bricks go on from there, one after the other, in the order they went off.
    /// </summary>
    public void BreakBrick(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        if (brick.Kind == BrickKind.Regrowing && brick.Data is { } data)
            Plant(brick, data);
        bool blast = brick.Kind == BrickKind.Explosive;
        var at = brick.Transform.Position;
        RemoveBrick(brick);
        if (!blast)
            return;
        if (m_BlastCount < m_Blasts.Length)
            m_Blasts[m_BlastCount++] = at;
        if (m_Blasting)
            return;
        m_Blasting = true;
        for (int b = 0; b < m_BlastCount; b++)
            Blast(m_Blasts[b]);
        m_BlastCount = 0;
        m_Blasting = false;
    }

    /// <summary>A brick laid out from the tables keeps its layout row.</summary>
    private void Placed(Brick brick, int row, int column) => brick.Row = row;

    /// <summary>Forgets the kinds' state of the last run (waiting seeds and blasts) and takes the level's pitch, which a blast measures cells by.</summary>
    private void ResetKinds(KVStageInfo info)
    {
        float s = info.BrickScale / 100f;
        float g = info.BrickGap / 100f;
        m_BrickPitch = new Vector2((BrickWidth * s) + g, (BrickHeight * s) + g);
        for (int i = 0; i < m_SeedCount; i++)
            m_SeedLooks[i].GameObject.SetActive(false);
        m_SeedCount = 0;
        m_BlastCount = 0;
    }

    /// <summary>One physics step of the kinds while playing: phases, slides, and seeds that come back or wither.</summary>
    private void StepKinds(float dt)
    {
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            var brick = m_BrickList[i];
            switch (brick.Kind)
            {
                case BrickKind.Phasing:
                    brick.StepPhase(dt);
                    break;
                case BrickKind.Moving:
                    Slide(brick, dt);
                    break;
            }
        }
        StepSeeds(dt);
    }

    /// <summary>
    /// A moving brick slides its way; when the slide would take it into another brick or past a
    /// side wall it turns round and stays put for this step.
    /// </summary>
    private void Slide(Brick brick, float dt)
    {
        float dx = brick.MoveSign * BrickKinds.MoveSpeed(brick.Data!) * dt;
        var box = Box(brick);
        var moved = box with { Center = box.Center + new Vector3(dx, 0f, 0f) };
        bool blocked = moved.Min.X < m_WallSprites[(int)WALL.Left].Bounds.Max.X || moved.Max.X > m_WallSprites[(int)WALL.Right].Bounds.Min.X;
        for (int i = 0; i < m_BrickList.Count && !blocked; i++)
        {
            var other = m_BrickList[i];
            if (!ReferenceEquals(other, brick) && Overlap(moved, Box(other)))
                blocked = true;
        }
        if (blocked)
        {
            brick.MoveSign = -brick.MoveSign;
            return;
        }
        brick.Transform.Position += new Vector3(dx, 0f, 0f);
    }

    /// <summary>Breaks every breakable brick within <see cref="BlastCells"/> cells of <paramref name="at"/>.</summary>
    private void Blast(Vector3 at)
    {
        SoundManager.Instance?.PlayBlast();
        m_Feel?.Blast(at, m_BrickPitch.X * 2f * BlastCells);
        if (shakeOnBreak)
            CameraExtension.Shake(Brick.BreakShakeTime * 2f, Brick.BreakShakeStrength * 3f, 20);
        m_Blasted.Clear();
        float reachX = m_BrickPitch.X * BlastCells, reachY = m_BrickPitch.Y * BlastCells;
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            var other = m_BrickList[i];
            var p = other.Transform.Position;
            if (other.breakable && MathF.Abs(p.X - at.X) < reachX && MathF.Abs(p.Y - at.Y) < reachY)
                m_Blasted.Add(other);
        }
        for (int i = 0; i < m_Blasted.Count; i++)
        {
            // A brick broken by an earlier one of this blast's chain has already gone back to its pool.
            if (m_Blasted[i].GameObject.ActiveSelf && m_BrickList.Contains(m_Blasted[i]))
                m_Blasted[i].Shatter();
        }
        m_Blasted.Clear();
    }

    private void Plant(Brick brick, KVBrick data)
    {
        if (m_SeedCount == m_Seeds.Length)
            return;
        int i = m_SeedCount++;
        m_Seeds[i] = new Seed(data, brick.Transform.Position, brick.Transform.LocalScale, brick.Row, BrickKinds.RegrowSeconds(data));
        var look = SeedLook(i);
        look.Transform.Position = brick.Transform.Position;
        look.Color = Color.White.WithAlpha(0.35f);
        look.GameObject.SetActive(true);
    }

    /// <summary>
    /// Seeds count down; a seed whose row has no breakable brick left withers at once, and one
    /// whose time is up comes back as its brick, with all its hit points, as soon as no ball or
    /// brick stands where it would.
    /// </summary>
    private void StepSeeds(float dt)
    {
        int i = 0;
        while (i < m_SeedCount)
        {
            ref var seed = ref m_Seeds[i];
            if (!RowHasBreakable(seed.Row))
            {
                m_Feel?.Flash(seed.Position);
                DropSeed(i);
                continue;
            }
            seed.Left -= dt;
            var look = m_SeedLooks[i];
            float grown = 1f - Math.Clamp(seed.Left / BrickKinds.RegrowSeconds(seed.Data), 0f, 1f);
            look.Color = Color.White.WithAlpha(0.35f + (0.5f * grown));
            look.Transform.LocalScale = new Vector3(0.6f + (0.6f * grown), 0.6f + (0.6f * grown), 1f);
            if (seed.Left <= 0f && SpotFree(seed))
            {
                Regrow(seed);
                DropSeed(i);
                continue;
            }
            i++;
        }
    }

    private void Regrow(in Seed seed)
    {
        var brick = AddBrick();
        brick.SetBrickData(seed.Data);
        brick.Transform.LocalScale = seed.Scale;
        brick.Transform.Position = seed.Position;
        brick.Row = seed.Row;
        brick.Pulse(Brick.SquashTime * 3f);
        m_Feel?.Flash(seed.Position);
    }

    /// <summary>Takes seed <paramref name="i"/> away, keeping the others in the order they were planted.</summary>
    private void DropSeed(int i)
    {
        var look = m_SeedLooks[i];
        for (int k = i; k < m_SeedCount - 1; k++)
        {
            m_Seeds[k] = m_Seeds[k + 1];
            m_SeedLooks[k] = m_SeedLooks[k + 1];
        }
        m_SeedCount--;
        m_Seeds[m_SeedCount] = default;
        m_SeedLooks[m_SeedCount] = look;
        look.GameObject.SetActive(false);
    }

    private bool RowHasBreakable(int row)
    {
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            if (m_BrickList[i].Row == row && m_BrickList[i].breakable)
                return true;
        }
        return false;
    }

    /// <summary>Whether no brick stands in the seed's place and no ball's circle reaches into it.</summary>
    private bool SpotFree(in Seed seed)
    {
        var box = new Bounds(seed.Position, new Vector3(BrickWidth * seed.Scale.X, BrickHeight * seed.Scale.Y, 0f));
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            if (Overlap(box, Box(m_BrickList[i])))
                return false;
        }
        var reach = box.Extents + new Vector3(Templates.PlayTemplates.BallRadius, Templates.PlayTemplates.BallRadius, 0f);
        for (int i = 0; i < m_BallList.Count; i++)
        {
            var p = m_BallList[i].Transform.Position;
            if (MathF.Abs(p.X - box.Center.X) <= reach.X && MathF.Abs(p.Y - box.Center.Y) <= reach.Y)
                return false;
        }
        return true;
    }

    private SpriteRenderer SeedLook(int i)
    {
        if (m_SeedLooks.Length == 0)
        {
            var sprite = ResourceHelper.LoadSprite("Sprites/img_kind_seed");
            m_SeedLooks = new SpriteRenderer[m_Seeds.Length];
            for (int k = 0; k < m_SeedLooks.Length; k++)
            {
                var obj = new GameObject("seed");
                obj.Transform.SetParent(m_FxBricks.Transform);
                var renderer = obj.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = Templates.PlayTemplates.BrickOrder;
                obj.SetActive(false);
                m_SeedLooks[k] = renderer;
            }
        }
        return m_SeedLooks[i];
    }

    /// <summary>A brick's box as its collider stands (the look squashes and pulses, the box does not).</summary>
    private static Bounds Box(Brick brick)
    {
        var s = brick.Transform.LocalScale;
        return new Bounds(brick.Transform.Position, new Vector3(brick.Collider.Size.X * s.X, brick.Collider.Size.Y * s.Y, 0f));
    }

    /// <summary>Boxes that share some area; boxes that only touch do not overlap.</summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    private const float BrickWidth = 0.64f;
    private const float BrickHeight = 0.32f;

    /// <summary>A regrowing brick that broke: its row in the tables, where it stood, its layout row and the seconds until it comes back.</summary>
    private record struct Seed(KVBrick Data, Vector3 Position, Vector3 Scale, int Row, float Left);
}
