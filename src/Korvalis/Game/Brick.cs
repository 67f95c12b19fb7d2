using System.Globalization;
using System.Numerics;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;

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

    private static readonly string[] s_LookNames = MakeLookNames();

    private int m_Hp = 1;
    private bool m_Breakable = true;
    private SpriteRenderer m_ActiveSprite = null!;
    private int m_Item;
    private BoxCollider2D m_Collider = null!;
    private float m_FxLeft;
    private Vector3 m_FxFrom;

    /// <summary>The world box of the look now shown.</summary>
    public Bounds bounds => m_ActiveSprite.Bounds;

    public bool breakable => m_Breakable;

    public int Item => m_Item;

    public BoxCollider2D Collider => m_Collider;

    /// <summary>Whether this object is playing the hit effect rather than standing on the board.</summary>
    public bool IsEffect => m_FxLeft > 0f;

    /// <summary>Takes hit points, breakability and drop item from a brick row; an unbreakable brick has 0 hit points.</summary>
    public void SetBrickData(KVBrick data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Breakable = data.Breakable;
        m_Hp = data.Breakable ? data.Hp : 0;
        m_Item = data.Item;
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
        m_Hp--;
        if (m_Hp > 0)
        {
            SetColorWithHP();
            return;
        }
        if (game is null)
            return;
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
        SetHp(hit.GetHp());
        m_FxFrom = hit.Transform.LocalScale;
        Transform.LocalScale = m_FxFrom;
        m_FxLeft = FxTime;
    }

    protected override void Awake()
    {
        m_Collider = GetComponent<BoxCollider2D>()!;
        m_ActiveSprite = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
    }

    protected override void OnDisable() => m_FxLeft = 0f;

    protected override void Update()
    {
        if (m_FxLeft <= 0f)
            return;
        m_FxLeft -= Time.DeltaTime;
        float t = m_FxLeft <= 0f ? 1f : 1f - (m_FxLeft / FxTime);
        Transform.LocalScale = Vector3.Lerp(m_FxFrom, new Vector3(FxScale), t);
        m_ActiveSprite.Color = m_ActiveSprite.Color.WithAlpha(1f - t);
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
