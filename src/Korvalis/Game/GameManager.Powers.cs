using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Services;
using Korvalis.Templates;

namespace Korvalis.Game;

/// <summary>
/// The powers the newer items give for a while: the catching bar, the laser, slow balls, fire
/// balls, the safety wall and the reversed bar. Their clocks run in the physics step, like the
/// rules they change, so a replay plays them again exactly.
/// </summary>
/// <remarks>The laser's shots and the safety wall are made with the scene; nothing here allocates in play.</remarks>
public sealed partial class GameManager
{
    /// <summary>Seconds a slow-ball item lasts.</summary>
    public const float SlowTime = 10f;

    /// <summary>Seconds the bar holds a caught ball before it lets it go by itself.</summary>
    public const float HoldTime = 3f;

    /// <summary>Seconds between two pairs of laser shots, and the shots' speed in units a second.</summary>
    public const float LaserInterval = 0.5f;
    public const float LaserSpeed = 12f;

    /// <summary>Most laser shots in flight at once.</summary>
    public const int MaxShots = 24;

    /// <summary>How far below the bar's centre the safety wall's middle lies.</summary>
    public const float SafetyDepth = 0.42f;

    /// <summary>The safety wall's height in world units.</summary>
    public const float SafetyHeight = 0.14f;

    private static readonly Color FireTint = new(1f, 0.55f, 0.2f, 1f);
    private static readonly Color SlowTint = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color ReverseTint = new(0.85f, 0.45f, 1f, 1f);

    private float m_CatchLeft;
    private float m_HoldLeft;
    private readonly List<Ball> m_Stopped = new(BallPoolSize);
    private float m_LaserLeft;
    private float m_LaserWait;
    private float m_SlowLeft;
    private float m_SlowFactor = 1f;
    private float m_FireLeft;
    private readonly List<Brick> m_Burning = new(BrickPoolSize);
    private int m_SafetySaves;
    private bool m_SafetyUsed;
    private float m_ReverseLeft;
    private SpriteRenderer[] m_Shots = [];
    private readonly bool[] m_ShotLive = new bool[MaxShots];
    private SpriteRenderer? m_Safety;
    private int m_EmberBall;

    /// <summary>Seconds the catching bar has left; 0 when it does not catch.</summary>
    public float CatchLeft => m_CatchLeft;

    /// <summary>Balls the bar holds after catching them.</summary>
    public int HeldBalls => m_IsPlaying ? m_Player.AttachBalls.Count : 0;

    public float LaserLeft => m_LaserLeft;

    public float SlowLeft => m_SlowLeft;

    public float FireLeft => m_FireLeft;

    /// <summary>Balls the safety wall still saves; 0 when there is no wall.</summary>
    public int SafetySaves => m_SafetySaves;

    public float ReverseLeft => m_ReverseLeft;

    /// <summary>The safety wall's renderer; its box is the wall's box.</summary>
    public SpriteRenderer? SafetyWall => m_Safety;

    /// <summary>The speed balls fly at now: the level's, or less under a slow ball.</summary>
    public float CurrentBallSpeed => m_SlowFactor == 1f ? m_BallSpeed : m_BallSpeed * m_SlowFactor;

    /// <summary>The laser shots in flight, for tests and the bot.</summary>
    public int LiveShots
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_ShotLive.Length; i++)
            {
                if (m_ShotLive[i])
                    n++;
            }
            return n;
        }
    }

    /// <summary>The player launches again: every ball the bar holds leaves it by the bar's rule, from where it sits.</summary>
    public void ReleaseHeld() => ReleaseHeld(byPlayer: true);

    /// <summary>
    /// The held balls go. Only the player's launch is input the replay keeps; the bar letting go by
    /// itself happens in the physics step of the playback as it did in the run.
    /// </summary>
    private void ReleaseHeld(bool byPlayer)
    {
        if (!m_IsPlaying || m_Player.AttachBalls.Count == 0)
            return;
        if (byPlayer)
            m_Recorder.Launched();
        var held = m_Player.AttachBalls;
        for (int i = 0; i < held.Count; i++)
        {
            var ball = held[i];
            ball.Run(m_Player.GetReflectionDir(ball.Transform.Position), CurrentBallSpeed);
        }
        m_Player.DetachAllBalls();
        m_HoldLeft = 0f;
    }

    /// <summary>Starts the power of a caught item of the newer kinds; an item that is none of them does nothing.</summary>
    private void TakePower(ItemType type, int v)
    {
        switch (type)
        {
            case ItemType.Catch:
                m_CatchLeft = v;
                break;
            case ItemType.Laser:
                m_LaserLeft = v;
                m_LaserWait = 0f;
                break;
            case ItemType.SlowBall:
                m_SlowLeft = SlowTime;
                SetSlow(Math.Clamp(v, 20, 100) / 100f);
                break;
            case ItemType.FireBall:
                m_FireLeft = v;
                SetFire(true);
                break;
            case ItemType.SafetyWall:
                m_SafetySaves = Math.Max(m_SafetySaves, v);
                m_SafetyUsed = false;
                ShowSafety(m_SafetySaves > 0);
                break;
            case ItemType.ReverseBar:
                m_ReverseLeft = v;
                SoundManager.Instance?.PlayPenalty();
                return;
            default:
                return;
        }
        SoundManager.Instance?.PlayPower();
    }

    /// <summary>One physics step of the powers while playing: their clocks, the laser, the burning bricks and the safety wall.</summary>
    private void StepPowers(float dt)
    {
        for (int i = 0; i < m_Burning.Count; i++)
        {
            if (m_BrickList.Contains(m_Burning[i]))
                m_Burning[i].Shatter();
        }
        m_Burning.Clear();
        for (int i = 0; i < m_Stopped.Count; i++)
            Hold(m_Stopped[i]);
        m_Stopped.Clear();
        if (m_SafetyUsed && m_SafetySaves == 0)
            ShowSafety(false);
        m_SafetyUsed = false;

        if (m_CatchLeft > 0f)
            m_CatchLeft = MathF.Max(0f, m_CatchLeft - dt);
        if (m_HoldLeft > 0f)
        {
            m_HoldLeft -= dt;
            if (m_HoldLeft <= 0f)
                ReleaseHeld(byPlayer: false);
        }
        StepLaser(dt);
        if (m_SlowLeft > 0f)
        {
            m_SlowLeft -= dt;
            if (m_SlowLeft <= 0f)
            {
                m_SlowLeft = 0f;
                SetSlow(1f);
            }
        }
        if (m_FireLeft > 0f)
        {
            m_FireLeft -= dt;
            if (m_FireLeft <= 0f)
            {
                m_FireLeft = 0f;
                SetFire(false);
            }
        }
        if (m_ReverseLeft > 0f)
            m_ReverseLeft = MathF.Max(0f, m_ReverseLeft - dt);
    }

    /// <summary>Ends every power at once: a new run, a retry, or the end of a run.</summary>
    private void ResetPowers()
    {
        m_CatchLeft = 0f;
        m_HoldLeft = 0f;
        m_Stopped.Clear();
        m_LaserLeft = 0f;
        for (int i = 0; i < m_Shots.Length; i++)
            PutShotAway(i);
        if (m_SlowLeft > 0f || m_SlowFactor != 1f)
            SetSlow(1f);
        m_SlowLeft = 0f;
        if (m_FireLeft > 0f)
            SetFire(false);
        m_FireLeft = 0f;
        m_Burning.Clear();
        m_SafetySaves = 0;
        m_SafetyUsed = false;
        ShowSafety(false);
        m_ReverseLeft = 0f;
        m_Player.Sprite.Color = Color.White.WithAlpha(m_Player.Sprite.Color.A);
    }

    /// <summary>
    /// The catching bar meets a ball coming down (at the start of a step): the ball stops, sits
    /// on the bar where it met it and goes with the bar until the player launches again, or
    /// <see cref="HoldTime"/> seconds after the bar caught its first held ball.
    /// </summary>
    private void Hold(Ball ball)
    {
        // A ball stopped inside the last step may have gone since (a split replaces every ball).
        if (!m_BallList.Contains(ball) || m_Player.AttachBalls.Contains(ball))
            return;
        ball.StopMoving();
        var bar = m_Player.bounds;
        var p = ball.Transform.Position;
        float x = Math.Clamp(p.X, bar.Min.X, bar.Max.X);
        ball.Transform.Position = new Vector3(x, m_Player.Transform.Position.Y + BallOnBar, p.Z);
        m_Player.AttachBall(ball);
        if (m_HoldLeft <= 0f)
            m_HoldLeft = HoldTime;
        SoundManager.Instance?.PlayHold();
        m_Feel?.Flash(ball.Transform.Position);
    }

    /// <summary>A ball reaching the catching bar inside a step stops where it touches; the next step puts it on the bar.</summary>
    private bool SweptCatch(Rigidbody2D body, Ball ball)
    {
        if (m_CatchLeft <= 0f || !m_IsPlaying)
            return false;
        body.Velocity = Vector2.Zero;
        m_Stopped.Add(ball);
        return true;
    }

    private void StepLaser(float dt)
    {
        float top = m_WallSprites[(int)WALL.Top].Bounds.Min.Y;
        for (int i = 0; i < m_Shots.Length; i++)
        {
            if (!m_ShotLive[i])
                continue;
            var t = m_Shots[i].Transform;
            var p = t.Position;
            float from = p.Y + (ShotLength / 2f);
            float to = from + (LaserSpeed * dt);
            if (ShotHit(p.X, from, to) is { } brick)
            {
                m_Feel?.Flash(new Vector3(p.X, brick.Collider.Enabled ? Box(brick).Min.Y : to, 0f));
                brick.Hit();
                PutShotAway(i);
                continue;
            }
            if (to >= top)
            {
                PutShotAway(i);
                continue;
            }
            t.Position = new Vector3(p.X, p.Y + (LaserSpeed * dt), p.Z);
        }
        if (m_LaserLeft <= 0f)
            return;
        m_LaserLeft = MathF.Max(0f, m_LaserLeft - dt);
        m_LaserWait -= dt;
        if (m_LaserWait > 0f)
            return;
        m_LaserWait += LaserInterval;
        var bar = m_Player.bounds;
        float y = bar.Max.Y + (ShotLength / 2f);
        Fire(bar.Min.X + ShotInset, y);
        Fire(bar.Max.X - ShotInset, y);
        SoundManager.Instance?.PlayLaser();
    }

    private const float ShotLength = 0.24f;
    private const float ShotInset = 0.12f;

    /// <summary>The lowest solid brick a shot at <paramref name="x"/> meets rising from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private Brick? ShotHit(float x, float from, float to)
    {
        Brick? first = null;
        float lowest = float.MaxValue;
        for (int i = 0; i < m_BrickList.Count; i++)
        {
            var brick = m_BrickList[i];
            if (!brick.Collider.Enabled)
                continue;
            var box = Box(brick);
            if (x < box.Min.X || x > box.Max.X || box.Min.Y > to || box.Max.Y < from || box.Min.Y >= lowest)
                continue;
            lowest = box.Min.Y;
            first = brick;
        }
        return first;
    }

    private void Fire(float x, float y)
    {
        for (int i = 0; i < m_Shots.Length; i++)
        {
            if (m_ShotLive[i])
                continue;
            m_ShotLive[i] = true;
            m_Shots[i].Transform.Position = new Vector3(x, y, 0f);
            m_Shots[i].Color = Color.White;
            m_Feel?.Flash(new Vector3(x, y, 0f));
            return;
        }
    }

    private void PutShotAway(int i)
    {
        m_ShotLive[i] = false;
        m_Shots[i].Color = Color.Clear;
    }

    /// <summary>Every running ball flies at <paramref name="factor"/> of the level's speed, and new balls leave at it.</summary>
    private void SetSlow(float factor)
    {
        m_SlowFactor = factor;
        float speed = CurrentBallSpeed;
        for (int i = 0; i < m_BallList.Count; i++)
        {
            var ball = m_BallList[i];
            ball.SetSpeed(speed);
            if (ball.IsRun)
                ball.SetDirection(ball.GetDirection());
            if (m_FireLeft <= 0f)
                ball.Tint(factor != 1f, SlowTint);
        }
    }

    /// <summary>Fire balls pass through breakable bricks: each brick hands a ball reaching it to <see cref="Burn"/> instead of bouncing it.</summary>
    private void SetFire(bool on)
    {
        for (int i = 0; i < m_BrickList.Count; i++)
            m_BrickList[i].Burnable(on);
        for (int i = 0; i < m_BallList.Count; i++)
            m_BallList[i].Tint(on || m_SlowFactor != 1f, on ? FireTint : SlowTint);
    }

    /// <summary>A fire ball reached <paramref name="brick"/> inside a step: the ball goes on, and the brick breaks at the start of the next step.</summary>
    internal void Burn(Brick brick)
    {
        if (m_FireLeft > 0f && !m_Burning.Contains(brick))
            m_Burning.Add(brick);
    }

    /// <summary>
    /// The safety wall under the bar, at the start of a step: a ball coming down onto it goes
    /// back up, mirrored, and the wall saves one ball fewer.
    /// </summary>
    private bool SafetyRule(Ball ball, Bounds box)
    {
        if (m_SafetySaves <= 0 || m_Safety is null || !m_Safety.Bounds.Intersects(box))
            return false;
        var d = ball.GetDirection();
        if (d.Y >= 0f)
            return false;
        Save(ball, d, ball.Transform.Position);
        return true;
    }

    /// <summary>A ball reaching the safety wall inside a step, in a step whose rules ran.</summary>
    private void SweptSafety(Rigidbody2D body, Vector2 at)
    {
        if (m_RulesStep != Runtime.Current.Physics.StepsBegun || m_SafetySaves <= 0 || body.GetComponent<Ball>() is not { } ball)
            return;
        var d = ball.GetDirection();
        if (d.Y < 0f)
            Save(ball, d, new Vector3(at.X, at.Y, 0f));
    }

    private void Save(Ball ball, Vector2 d, Vector3 at)
    {
        ball.SetDirection(new Vector2(d.X, -d.Y));
        m_SafetySaves--;
        m_SafetyUsed = true;
        SoundManager.Instance?.PlayBar();
        m_Feel?.Flash(at);
        if (m_SafetySaves == 0)
            m_Feel?.Burst(at, new Color(0.18f, 0.77f, 0.71f, 1f));
    }

    private void ShowSafety(bool on)
    {
        if (m_Safety is null)
            return;
        m_Safety.GameObject.SetActive(on);
    }

    /// <summary>
    /// The bar moves by <paramref name="dx"/> of the finger or the keys: the other way while it is
    /// reversed. The move made is what the replay keeps, so a playback moves the bar as it moved.
    /// </summary>
    private float BarMove(float dx) => m_ReverseLeft > 0f ? -dx : dx;

    /// <summary>The looks of the powers, once a frame: the reversed bar's flicker, the fire balls' embers.</summary>
    private void ShowPowers()
    {
        if (m_ReverseLeft > 0f)
        {
            float f = 0.5f + (0.5f * MathF.Sin(m_PlayTime * 14f));
            m_Player.Sprite.Color = Color.Lerp(Color.White, ReverseTint, f).WithAlpha(m_Player.Sprite.Color.A);
        }
        else if (m_Player.Sprite.Color.R != 1f || m_Player.Sprite.Color.G != 1f)
        {
            m_Player.Sprite.Color = Color.White.WithAlpha(m_Player.Sprite.Color.A);
        }
        if (m_FireLeft > 0f && m_Feel is not null && m_BallList.Count > 0)
        {
            // A few embers a frame, from the balls in turn, so many fire balls cost what a few do.
            for (int k = 0; k < 3; k++)
            {
                m_EmberBall = (m_EmberBall + 1) % m_BallList.Count;
                m_Feel.Ember(m_BallList[m_EmberBall].Transform.Position);
            }
        }
        if (m_SafetySaves > 0 && m_Safety is not null)
            m_Safety.Color = new Color(1f, 1f, 1f, 0.75f + (0.25f * MathF.Sin(m_PlayTime * 5f)));
    }

    /// <summary>The laser's shots and the safety wall, made once with the scene.</summary>
    private void MakePowerObjects()
    {
        var shot = ResourceHelper.LoadSprite("Sprites/img_laser_shot");
        var parent = new GameObject("laser_shots");
        m_Shots = new SpriteRenderer[MaxShots];
        for (int i = 0; i < MaxShots; i++)
        {
            var obj = new GameObject("shot");
            obj.Transform.SetParent(parent.Transform);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = shot;
            renderer.SortingOrder = PlayTemplates.ItemOrder;
            renderer.Color = Color.Clear;
            m_Shots[i] = renderer;
        }
        var wall = new GameObject("safety_wall");
        var look = wall.AddComponent<SpriteRenderer>();
        look.Sprite = ResourceHelper.LoadSprite("Sprites/img_safety_wall");
        look.SortingOrder = PlayTemplates.BarOrder - 1;
        float left = m_WallSprites[(int)WALL.Left].Bounds.Max.X, right = m_WallSprites[(int)WALL.Right].Bounds.Min.X;
        wall.Transform.Position = new Vector3((left + right) / 2f, m_Player.Transform.Position.Y - SafetyDepth, 0f);
        if (look.Sprite is { } sprite)
            wall.Transform.LocalScale = new Vector3((right - left) / sprite.WorldSize.X, SafetyHeight / sprite.WorldSize.Y, 1f);
        m_Safety = look;
        FitCollider(look).Redirect = SweptSafety;
        wall.SetActive(false);
    }
}
