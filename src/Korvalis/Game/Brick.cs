using System.Globalization;
using System.Numerics;
using Korvalis.Data;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Game.Feel;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>
/// A brick of the board. A breakable brick loses one hit point each time a ball's contact
/// with it begins, shows the look child named by its hit points, and at zero breaks,
/// releasing its drop item. An unbreakable brick (look "0") stops balls and never changes.
/// </summary>
/// <remarks>The same template serves the hit effect: a copy with its collider off that grows
/// and fades over <see cref="FxTime"/> and then goes back to its pool.</remarks>
public sealed class Brick : Behaviour
{
    /// <summary>Seconds the hit effect lasts.</summary>
    public const float FxTime = 0.2f;

    /// <summary>The local scale, on every axis, the hit effect grows to.</summary>
    public const float FxScale = 2f;

    /// <summary>The soft camera shake of a break: seconds and world units.</summary>
    public const float BreakShakeTime = 0.12f;
    public const float BreakShakeStrength = 0.035f;

    /// <summary>Seconds the squash of a hit that does not break lasts, and how far it flattens the look.</summary>
    public const float SquashTime = 0.12f;
    public const float SquashAmount = 0.16f;

    /// <summary>How much the look grows at the height of a pulse.</summary>
    public const float PulseAmount = 0.2f;

    /// <summary>The name of the child that shows the mark of the brick's drop item.</summary>
    public const string MarkName = "mark";

    /// <summary>The name of the child that shows the emblem of the brick's kind.</summary>
    public const string KindName = "kind";

    /// <summary>The alpha a phasing brick's look keeps while balls pass through it.</summary>
    public const float PassableAlpha = 0.28f;

    /// <summary>Seconds between two glints of a hidden brick, and how long one lasts.</summary>
    public const float GlintPeriod = 2.6f;
    public const float GlintTime = 0.45f;

    private static readonly string[] s_LookNames = MakeLookNames();

    private int m_Hp = 1;
    private bool m_Breakable = true;
    private SpriteRenderer m_ActiveSprite = null!;
    private int m_Item;
    private BoxCollider2D m_Collider = null!;
    private float m_FxLeft;
    private float m_FxAlpha = 1f;
    private Vector3 m_FxFrom;
    private float m_SquashLeft;
    private float m_PulseLeft;
    private float m_PulseTime;
    private SpriteRenderer? m_Mark;
    private SpriteRenderer? m_KindLook;
    private KVBrick? m_Data;
    private BrickKind m_Kind;
    private bool m_Hidden;
    private bool m_Passable;
    private float m_PhaseLeft;
    private float m_MoveSign = 1f;
    private float m_Clock;
    private SweepRedirect? m_BurnRedirect;

    /// <summary>The world box of the look now shown.</summary>
    public Bounds bounds => m_ActiveSprite.Bounds;

    public bool breakable => m_Breakable;

    public int Item => m_Item;

    public BoxCollider2D Collider => m_Collider;

    /// <summary>Whether this object is playing the hit effect rather than standing on the board.</summary>
    public bool IsEffect => m_FxLeft > 0f;

    /// <summary>How the brick plays.</summary>
    public BrickKind Kind => m_Kind;

    /// <summary>The brick row it was dressed from; a regrowing brick comes back from it.</summary>
    public KVBrick? Data => m_Data;

    /// <summary>The layout row the brick was placed in (the row a regrowing brick belongs to and a moving one slides along).</summary>
    public int Row { get; set; }

    /// <summary>A hidden brick no hit has shown yet.</summary>
    public bool IsHidden => m_Hidden;

    /// <summary>A phasing brick in its passable phase: its collider is off.</summary>
    public bool IsPassable => m_Passable;

    /// <summary>The way a moving brick slides: 1 right, -1 left.</summary>
    public float MoveSign
    {
        get => m_MoveSign;
        set => m_MoveSign = value;
    }

    /// <summary>The mark of the drop item, or null when the brick drops none that the tables know.</summary>
    public Sprite? MarkSprite => m_Mark is not null && m_Mark.GameObject.ActiveSelf ? m_Mark.Sprite : null;

    /// <summary>Takes hit points, breakability and drop item from a brick row; an unbreakable brick has 0 hit points.</summary>
    public void SetBrickData(KVBrick data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Breakable = data.Breakable;
        m_Hp = data.Breakable ? data.Hp : 0;
        m_Item = data.Item;
        m_Data = data;
        m_Kind = BrickKinds.IsKind(data.Kind) ? (BrickKind)data.Kind : BrickKind.Plain;
        m_Hidden = m_Kind == BrickKind.Hidden;
        m_Passable = false;
        m_PhaseLeft = BrickKinds.PhaseSeconds(data);
        m_MoveSign = 1f;
        m_Mark!.Sprite = ItemMarks.For(m_Item);
        m_Clock = 0f;
        if (m_KindLook is not null)
        {
            m_KindLook.Sprite = KindLooks.For(m_Kind);
            m_KindLook.Color = Color.White;
            m_KindLook.FlipX = false;
            m_KindLook.Transform.LocalScale = Vector3.One;
        }
        SetColorWithHP();
    }

    /// <summary>Shows only the look child named by the hit points, at full alpha.</summary>
    public void SetColorWithHP()
    {
        Transform? shown = null;
        string name = LookName(m_Hp);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.GameObject.SetActive(false);
            if (child.Name == name)
                shown = child;
        }
        if (shown is null)
        {
            Log.Info("Brick::SetColorWithHP() => Brick object not found.");
            return;
        }
        shown.GameObject.SetActive(true);
        m_ActiveSprite = shown.GameObject.GetComponent<SpriteRenderer>()!;
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(1f);
        m_ActiveSprite.Transform.LocalScale = Vector3.One;
        m_Mark?.GameObject.SetActive(m_Mark.Sprite is not null && m_FxLeft <= 0f && !m_Hidden);
        m_KindLook?.GameObject.SetActive(m_KindLook.Sprite is not null && m_FxLeft <= 0f && !m_Hidden);
        if (m_Hidden)
            m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(0f);
        else if (m_Passable)
            m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(PassableAlpha);
    }

    /// <summary>Makes the look grow and settle back over <paramref name="seconds"/>; the collider keeps its size.</summary>
    public void Pulse(float seconds)
    {
        m_PulseTime = seconds;
        m_PulseLeft = seconds;
    }

    public int GetHp() => m_Hp;

    public void SetHp(int hp)
    {
        m_Hp = hp;
        SetColorWithHP();
    }

    public SpriteRenderer GetActiveSprite() => m_ActiveSprite;

    public float GetWidth() => m_ActiveSprite.Bounds.Size.X;

    public float GetHeight() => m_ActiveSprite.Bounds.Size.Y;

    /// <summary>One hit from a ball: the effect, one hit point less, and at zero the break. A hidden brick's first hit only shows it.</summary>
    public void Hit()
    {
        if (!m_Breakable)
            return;
        var game = GameManager.Instance;
        if (m_Hidden)
        {
            Reveal(game);
            return;
        }
        game?.FxHitBrick(this);
        var color = BrickColors.Of(m_Hp);
        m_Hp--;
        if (m_Hp > 0)
        {
            SetColorWithHP();
            m_SquashLeft = SquashTime;
            return;
        }
        if (game is null)
            return;
        game.Feel?.Burst(Transform.Position, color);
        game.AddItem(m_Item, Transform.Position);
        game.BreakBrick(this);
        if (game.shakeOnBreak)
            CameraExtension.Shake(BreakShakeTime, BreakShakeStrength, 20);
    }

    /// <summary>Breaks the brick outright, whatever its hit points (a blast or a fire ball): the effect without its sound, its item, and the break.</summary>
    public void Shatter()
    {
        if (!m_Breakable || GameManager.Instance is not { } game)
            return;
        m_Hidden = false;
        game.FxHitBrick(this, sound: false);
        game.Feel?.Burst(Transform.Position, BrickColors.Of(m_Hp));
        m_Hp = 0;
        game.AddItem(m_Item, Transform.Position);
        game.BreakBrick(this);
    }

    /// <summary>The editor shows every brick as it will stand, a hidden one too, with its kind's emblem.</summary>
    public void ShowForEditing()
    {
        m_Hidden = false;
        SetColorWithHP();
        if (m_Kind == BrickKind.Hidden)
            m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(0.45f);
    }

    /// <summary>Under fire balls a breakable brick lets a ball reaching it pass and burns; otherwise it bounces balls.</summary>
    public void Burnable(bool on) => m_Collider.Redirect = on && m_Breakable ? m_BurnRedirect : null;

    /// <summary>One physics step of a phasing brick: at the end of a phase it turns solid or passable.</summary>
    public void StepPhase(float dt)
    {
        m_PhaseLeft -= dt;
        if (m_PhaseLeft > 0f)
            return;
        m_PhaseLeft += BrickKinds.PhaseSeconds(m_Data!);
        m_Passable = !m_Passable;
        m_Collider.Enabled = !m_Passable;
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(m_Passable ? PassableAlpha : 1f);
    }

    /// <summary>The first hit of a hidden brick: it shows, with a pop and a flash, and keeps its hit points.</summary>
    private void Reveal(GameManager? game)
    {
        m_Hidden = false;
        SetColorWithHP();
        Pulse(SquashTime * 2f);
        SoundManager.Instance?.PlayReveal();
        game?.Feel?.Flash(Transform.Position);
    }

    /// <summary>
    /// Starts the hit effect on this object, which stands in for <paramref name="hit"/>: it shows
    /// the same look at the same size, lets balls pass, grows to scale <see cref="FxScale"/> and fades out.
    /// </summary>
    public void PlayHitEffect(Brick hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        m_Collider.Enabled = false;
        m_FxLeft = FxTime;
        m_Kind = BrickKind.Plain;
        m_Hidden = false;
        m_Passable = false;
        SetHp(hit.GetHp());
        m_FxFrom = hit.Transform.LocalScale;
        Transform.LocalScale = m_FxFrom;
        m_FxAlpha = ComfortOptions.ReducedFlashes ? ComfortOptions.ReducedFlashAlpha : 1f;
    }

    protected override void Awake()
    {
        m_Collider = GetComponent<BoxCollider2D>()!;
        m_ActiveSprite = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        m_Mark = Transform.Find(MarkName)?.GameObject.GetComponent<SpriteRenderer>();
        m_KindLook = Transform.Find(KindName)?.GameObject.GetComponent<SpriteRenderer>();
        m_BurnRedirect = (_, _) => GameManager.Instance?.Burn(this);
    }

    protected override void OnDisable()
    {
        m_FxLeft = 0f;
        m_SquashLeft = 0f;
        m_PulseLeft = 0f;
    }

    protected override void Update()
    {
        if (m_SquashLeft > 0f || m_PulseLeft > 0f)
            ShapeLook();
        if (m_Kind != BrickKind.Plain && m_FxLeft <= 0f)
            Shimmer();
        if (m_FxLeft <= 0f)
            return;
        m_FxLeft -= Time.DeltaTime;
        float t = m_FxLeft <= 0f ? 1f : 1f - (m_FxLeft / FxTime);
        Transform.LocalScale = Vector3.Lerp(m_FxFrom, new Vector3(FxScale), t);
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha((1f - t) * m_FxAlpha);
        if (m_FxLeft > 0f)
            return;
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(1f);
        GameManager.Instance?.EndFxHitBrick(this);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.GetComponent<Ball>() is not { } ball)
            return;
        Hit();
        GameManager.BendFlatBall(ball);
    }

    /// <summary>
    /// The look of a kind, which the rules never read: a hidden brick glints now and then where it
    /// stands, an explosive one's emblem glows like a fuse, a moving one's chevrons run its way.
    /// </summary>
    private void Shimmer()
    {
        m_Clock += Time.DeltaTime;
        switch (m_Kind)
        {
            case BrickKind.Hidden when m_Hidden:
                // Each brick glints at its own moment, from where it stands, so a hidden row does not flash as one.
                float phase = (m_Clock + (MathF.Abs(Transform.Position.X * 0.37f) + MathF.Abs(Transform.Position.Y * 0.61f))) % GlintPeriod;
                float glint = phase < GlintTime ? MathF.Sin(MathF.PI * phase / GlintTime) * 0.22f : 0f;
                m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(glint);
                break;
            case BrickKind.Explosive when m_KindLook is not null:
                float glow = 0.55f + (0.45f * MathF.Sin(m_Clock * 9f));
                m_KindLook.Color = new Color(1f, 0.75f + (0.25f * glow), 0.5f + (0.5f * glow), 1f);
                m_KindLook.Transform.LocalScale = new Vector3(0.9f + (0.15f * glow), 0.9f + (0.15f * glow), 1f);
                break;
            case BrickKind.Moving when m_KindLook is not null:
                m_KindLook.FlipX = m_MoveSign < 0f;
                break;
        }
    }

    /// <summary>The squash of a hit and the pulse of the last bricks, on the look only.</summary>
    private void ShapeLook()
    {
        float dt = Time.DeltaTime;
        m_SquashLeft = MathF.Max(0f, m_SquashLeft - dt);
        m_PulseLeft = MathF.Max(0f, m_PulseLeft - dt);
        float squash = SquashAmount * m_SquashLeft / SquashTime;
        float pulse = m_PulseTime > 0f ? PulseAmount * MathF.Sin(MathF.PI * (1f - (m_PulseLeft / m_PulseTime))) : 0f;
        m_ActiveSprite.Transform.LocalScale = new Vector3(1f + (squash * 0.5f) + pulse, 1f - squash + pulse, 1f);
    }

    private static string LookName(int hp) =>
        hp >= 0 && hp < s_LookNames.Length ? s_LookNames[hp] : hp.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeLookNames()
    {
        var names = new string[16];
        for (int i = 0; i < names.Length; i++)
            names[i] = i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
