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

    /// <summary>The world box of the look now shown.</summary>
    public Bounds bounds => m_ActiveSprite.Bounds;

    public bool breakable => m_Breakable;

    public int Item => m_Item;

    public BoxCollider2D Collider => m_Collider;

    /// <summary>Whether this object is playing the hit effect rather than standing on the board.</summary>
    public bool IsEffect => m_FxLeft > 0f;

    /// <summary>The mark of the drop item, or null when the brick drops none that the tables know.</summary>
    public Sprite? MarkSprite => m_Mark is not null && m_Mark.GameObject.ActiveSelf ? m_Mark.Sprite : null;

    /// <summary>Takes hit points, breakability and drop item from a brick row; an unbreakable brick has 0 hit points.</summary>
    public void SetBrickData(KVBrick data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Breakable = data.Breakable;
        m_Hp = data.Breakable ? data.Hp : 0;
        m_Item = data.Item;
        m_Mark!.Sprite = ItemMarks.For(m_Item);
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
        m_Mark?.GameObject.SetActive(m_Mark.Sprite is not null && m_FxLeft <= 0f);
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

    /// <summary>One hit from a ball: the effect, one hit point less, and at zero the break.</summary>
    public void Hit()
    {
        if (!m_Breakable)
            return;
        var game = GameManager.Instance;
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
        game.RemoveBrick(this);
        if (game.shakeOnBreak)
            CameraExtension.Shake(BreakShakeTime, BreakShakeStrength, 20);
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
