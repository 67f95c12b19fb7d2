using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Profile;

namespace Korvalis.Game;

/// <summary>
/// One ball of play. The physics engine moves it and bounces it off bricks; the game only
/// ever chooses its direction and keeps its speed: a running ball that was slowed down is
/// brought back to speed every frame, and a ball that leaves the field is lost.
/// </summary>
/// <remarks>Balls come from a pool; <see cref="InitBall"/> dresses and resets a spawned one.
/// The spin and the fade-out run in <see cref="Update"/> so that a frame allocates nothing.</remarks>
public sealed class Ball : Behaviour
{
    /// <summary>The ball is lost once its centre goes below this y.</summary>
    public const float LossBottom = -6f;

    /// <summary>The ball is lost once its centre goes beyond this |x|.</summary>
    public const float LossSide = 3.5f;

    /// <summary>Degrees per second the sprite turns while the ball runs.</summary>
    public const float SpinSpeed = -540f;

    /// <summary>Seconds a fade-out lasts.</summary>
    public const float FadeTime = 0.5f;

    private const string DefaultSprite = "img_icon_ingame_basic_ball";

    private float m_Speed;
    private bool m_IsRun;
    private SpriteRenderer m_ActiveSprite = null!;
    private Rigidbody2D m_Body = null!;
    private TrailRenderer? m_Trail;
    private bool m_Spin;
    private float m_FadeLeft;
    private Color m_TrailColor;

    /// <summary>The world box of the ball's sprite.</summary>
    public Bounds bounds => m_ActiveSprite.Bounds;

    /// <summary>The renderer of the ball's look (its skin).</summary>
    public SpriteRenderer Look => m_ActiveSprite;

    public bool IsRun => m_IsRun;

    public float Speed => m_Speed;

    public Vector2 Velocity => m_Body.Velocity;

    /// <summary>Dresses the ball with the ball skin <paramref name="id"/>, shows it fully and resets it.</summary>
    public void InitBall(int id)
    {
        // The ball's box is its sprite's: a skin of another kind (a bar's, from a crafted replay or profile) dresses it as the plain ball.
        string name = AppManager.Instance?.GetSkinData(id) is { type: SkinData.TypeBall } skin ? skin.icon : DefaultSprite;
        var sprite = ResourceHelper.LoadSprite("Sprites/" + name) ?? ResourceHelper.LoadSprite("Sprites/" + DefaultSprite);
        m_ActiveSprite = Transform.Find("sprite")!.GameObject.GetComponent<SpriteRenderer>()!;
        if (sprite is not null)
            m_ActiveSprite.Sprite = sprite;
        m_ActiveSprite.Color = Color.White;
        if (m_Trail is not null)
            m_Trail.StartColor = m_TrailColor;
        // The spin turns the sprite, whose box the bar and wall rules test: a ball back from
        // the pool starts unturned, as a new one, so play does not depend on its last run.
        m_ActiveSprite.Transform.LocalRotation = 0f;
        m_FadeLeft = 0f;
        m_Body.Velocity = Vector2.Zero;
        Init();
    }

    /// <summary>Stops the ball's run state, clears its trail and stops the spin.</summary>
    public void Init()
    {
        m_IsRun = false;
        m_Trail?.Clear();
        if (m_Trail is not null)
            m_Trail.Enabled = ComfortOptions.Trails;
        SetSpin(false);
    }

    /// <summary>Starts the ball in direction <paramref name="dir"/> at <paramref name="speed"/>.</summary>
    public void Run(Vector2 dir, float speed)
    {
        m_Speed = speed;
        m_IsRun = true;
        m_Body.Velocity = dir * speed;
        SetSpin(true);
    }

    public void SetDirection(Vector2 dir) => m_Body.Velocity = dir * m_Speed;

    /// <summary>The direction of travel; (0, 0) for a ball standing still.</summary>
    public Vector2 GetDirection() => Reflection.Normalise(m_Body.Velocity);

    /// <summary>Sets the speed the ball keeps; a slower ball is brought up to it by the next frame.</summary>
    public void SetSpeed(float speed) => m_Speed = speed;

    public void StopMoving()
    {
        m_Body.Velocity = Vector2.Zero;
        SetSpin(false);
        m_IsRun = false;
    }

    /// <summary>Colours the ball's look and trail for a power (fire, slow), or back to its own colours with <paramref name="on"/> false.</summary>
    public void Tint(bool on, Color color)
    {
        float alpha = m_ActiveSprite.Color.A;
        m_ActiveSprite.Color = (on ? color : Color.White).WithAlpha(alpha);
        if (m_Trail is not null)
            m_Trail.StartColor = on ? color.WithAlpha(m_TrailColor.A * 1.6f) : m_TrailColor;
    }

    /// <summary>Fades the sprite out over half a second.</summary>
    public void FadeOut() => m_FadeLeft = FadeTime;

    protected override void Awake()
    {
        m_Body = GetComponent<Rigidbody2D>()!;
        m_Trail = GetComponent<TrailRenderer>();
        m_TrailColor = m_Trail?.StartColor ?? Color.White;
        m_ActiveSprite = Transform.Find("sprite")!.GameObject.GetComponent<SpriteRenderer>()!;
    }

    protected override void OnDisable()
    {
        m_FadeLeft = 0f;
        SetSpin(false);
    }

    protected override void Update()
    {
        if (m_FadeLeft > 0f)
            StepFade();
        if (m_Spin)
        {
            var sprite = m_ActiveSprite.Transform;
            sprite.LocalRotation = (sprite.LocalRotation + (SpinSpeed * Time.DeltaTime)) % 360f;
        }
        if (!m_IsRun)
            return;
        var p = Transform.Position;
        if (p.Y < LossBottom || p.X < -LossSide || p.X > LossSide)
        {
            PlayRecord.BallLost();
            GameManager.Instance?.RemoveBall(this);
            return;
        }
        if (m_Body.Velocity.Length() < m_Speed)
            m_Body.Velocity = GetDirection() * m_Speed;
    }

    private void StepFade()
    {
        float alpha = m_ActiveSprite.Color.A;
        m_FadeLeft -= Time.DeltaTime;
        float next = m_FadeLeft <= 0f ? 0f : alpha * (m_FadeLeft / (m_FadeLeft + Time.DeltaTime));
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(next);
        if (m_Trail is not null)
            m_Trail.Emitting = next > 0f;
    }

    private void SetSpin(bool on)
    {
        m_Spin = on;
        if (m_Trail is not null)
            m_Trail.Emitting = on;
    }
}
