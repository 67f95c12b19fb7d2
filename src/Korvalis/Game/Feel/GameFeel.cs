using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Core;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Game.Feel;

/// <summary>
/// The play field's effects, which change nothing of the rules: a burst of shards in the brick's
/// colour where a brick breaks, a growing ring where an explosive one goes off, a flash where a ball meets the bar or a wall, the words of an item
/// where the bar catches it, a pulse through the last few bricks each time one of them goes, and a
/// badge under the bar for each power on (it blinks as the power runs out).
/// </summary>
/// <remarks>Every sprite and label is made when the scene starts and reused from fixed rings, so
/// play allocates nothing here however many balls fly. Flashes respect the player's reduced-flash
/// option, read once a frame from the preference store.</remarks>
public sealed class GameFeel : Behaviour
{
    public const int MaxShards = 240;
    public const int MaxFlashes = 48;
    public const int MaxTexts = 4;
    public const int MaxRings = 8;
    public const int ShardsPerBreak = 12;

    /// <summary>From this many breakable bricks down, each break makes the rest pulse.</summary>
    public const int FewBricks = 3;

    public const float PulseTime = 0.6f;
    public const float TextTime = 0.9f;
    public const float FullFlashAlpha = 0.75f;

    private const float ShardSpeed = 2.6f;
    private const float TextRise = 70f;

    /// <summary>The HUD the item words are laid on.</summary>
    public Transform hud = null!;

    private FxSprites m_Shards = null!;
    private FxSprites m_Flashes = null!;
    private FxSprites m_Rings = null!;
    private readonly UILabel[] m_Texts = new UILabel[MaxTexts];
    private readonly float[] m_TextLeft = new float[MaxTexts];
    private readonly Vector2[] m_TextFrom = new Vector2[MaxTexts];
    private int m_NextText;
    private float m_FlashAlpha = FullFlashAlpha;
    private int m_LastBreakable = -1;
    private readonly SpriteRenderer[] m_PowerIcons = new SpriteRenderer[PowerTypes.Length];

    /// <summary>The powers shown under the bar while they last, in this order.</summary>
    private static readonly ItemType[] PowerTypes = [ItemType.Catch, ItemType.Laser, ItemType.SlowBall, ItemType.FireBall, ItemType.SafetyWall, ItemType.ReverseBar];

    /// <summary>Where the first power's badge sits, how far apart they stand and how large they are drawn.</summary>
    public static readonly Vector2 PowerIconStart = new(-2.7f, -5.36f);
    public const float PowerIconPitch = 0.4f;
    public const float PowerIconScale = 0.7f;

    /// <summary>Seconds before a power ends from which its badge blinks.</summary>
    public const float PowerEnding = 2f;
    private uint m_Seed = 0x9E3779B9u;

    public FxSprites Shards => m_Shards;

    public FxSprites Flashes => m_Flashes;

    public FxSprites Rings => m_Rings;

    /// <summary>The strength flashes are made with now: full, or reduced when the player asked for it.</summary>
    public float FlashStrength => m_FlashAlpha;

    /// <summary>Item words on screen now.</summary>
    public int LiveTexts
    {
        get
        {
            int n = 0;
            foreach (float left in m_TextLeft)
            {
                if (left > 0f)
                    n++;
            }
            return n;
        }
    }

    /// <summary>The label that showed the latest item words.</summary>
    public UILabel LastText => m_Texts[(m_NextText + MaxTexts - 1) % MaxTexts];

    /// <summary>Shards flying out of a broken brick, in the colour of the look it showed.</summary>
    public void Burst(Vector3 at, Color color)
    {
        for (int i = 0; i < ShardsPerBreak; i++)
        {
            float angle = (MathF.Tau * i / ShardsPerBreak) + (Random01() * 0.5f);
            float speed = ShardSpeed * (0.5f + Random01());
            var v = new Vector2(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed) + 1f);
            m_Shards.Spawn(new Vector3(at.X, at.Y, 0f), v, color, 0.35f + (Random01() * 0.25f), 2.2f, 0.4f);
        }
    }

    /// <summary>An explosive brick's blast: a ring that grows to <paramref name="across"/> world units and fades, and a burst of embers.</summary>
    public void Blast(Vector3 at, float across)
    {
        float alpha = m_FlashAlpha / FullFlashAlpha;
        m_Rings.Spawn(new Vector3(at.X, at.Y, 0f), Vector2.Zero, new Color(1f, 1f, 1f, alpha), 0.32f, 0.3f, across / 0.64f);
        Burst(at, new Color(1f, 0.62f, 0.2f, 1f));
    }

    /// <summary>An ember rising off a fire ball.</summary>
    public void Ember(Vector3 at)
    {
        var v = new Vector2((Random01() - 0.5f) * 0.8f, 0.6f + Random01());
        m_Shards.Spawn(new Vector3(at.X, at.Y, 0f), v, new Color(1f, 0.45f + (0.4f * Random01()), 0.1f, 0.9f), 0.3f, 1.4f, 0.2f);
    }

    /// <summary>A soft flash where a ball meets the bar or a wall.</summary>
    public void Flash(Vector3 at) =>
        m_Flashes.Spawn(new Vector3(at.X, at.Y, 0f), Vector2.Zero, new Color(1f, 1f, 0.9f, m_FlashAlpha), 0.16f, 0.25f, 0.6f);

    /// <summary>The words of a caught item, rising and fading from where it was caught.</summary>
    public void ItemCaught(Vector3 at, int type, int value)
    {
        if (ItemTexts.For(type, value) is not { } text || Camera.Main is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(at);
        var design = UICamera.ScreenToDesign(new Vector2(screen.X, screen.Y));
        int i = m_NextText;
        m_NextText = (m_NextText + 1) % MaxTexts;
        var label = m_Texts[i];
        label.Text = text;
        label.GameObject.SetActive(true);
        m_TextFrom[i] = design + new Vector2(0f, 40f);
        m_TextLeft[i] = TextTime;
        Place(i);
    }

    protected override void Start()
    {
        m_Shards = new FxSprites("fx_shards", Load("img_white"), MaxShards, PlayTemplates.EffectOrder, gravity: 6f);
        m_Flashes = new FxSprites("fx_flashes", Load("img_glow"), MaxFlashes, PlayTemplates.EffectOrder, gravity: 0f);
        m_Rings = new FxSprites("fx_rings", Load("img_blast_ring"), MaxRings, PlayTemplates.EffectOrder, gravity: 0f);
        for (int i = 0; i < MaxTexts; i++)
            m_Texts[i] = MakeLabel(i);
        var icons = new GameObject("power_icons");
        for (int i = 0; i < PowerTypes.Length; i++)
        {
            var obj = new GameObject("power_" + ((int)PowerTypes[i]).ToString(System.Globalization.CultureInfo.InvariantCulture));
            obj.Transform.SetParent(icons.Transform);
            obj.Transform.LocalScale = new Vector3(PowerIconScale, PowerIconScale, 1f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = Load("img_item_" + ((int)PowerTypes[i]).ToString(System.Globalization.CultureInfo.InvariantCulture));
            renderer.SortingOrder = PlayTemplates.ItemOrder;
            renderer.Color = Color.Clear;
            m_PowerIcons[i] = renderer;
        }
    }

    /// <summary>The badge that shows whether a power of <paramref name="type"/> is on; its alpha is 0 while it is off.</summary>
    public SpriteRenderer PowerIcon(ItemType type) => m_PowerIcons[Array.IndexOf(PowerTypes, type)];

    protected override void Update()
    {
        m_FlashAlpha = ComfortOptions.ReducedFlashes ? FullFlashAlpha * ComfortOptions.ReducedFlashAlpha : FullFlashAlpha;
        float dt = Time.DeltaTime;
        m_Shards.Step(dt);
        m_Flashes.Step(dt);
        m_Rings.Step(dt);
        for (int i = 0; i < MaxTexts; i++)
        {
            if (m_TextLeft[i] <= 0f)
                continue;
            m_TextLeft[i] -= dt;
            if (m_TextLeft[i] <= 0f)
                m_Texts[i].GameObject.SetActive(false);
            else
                Place(i);
        }
        PulseLastBricks();
        ShowPowers();
    }

    /// <summary>
    /// A small badge under the bar for every power on now, packed from the left in a fixed order;
    /// a power with under <see cref="PowerEnding"/> seconds left blinks. The badges stay made and
    /// are only made clear, so showing them allocates nothing.
    /// </summary>
    private void ShowPowers()
    {
        if (GameManager.Instance is not { } game)
            return;
        int shown = 0;
        for (int i = 0; i < PowerTypes.Length; i++)
        {
            float left = PowerTypes[i] switch
            {
                ItemType.Catch => game.CatchLeft,
                ItemType.Laser => game.LaserLeft,
                ItemType.SlowBall => game.SlowLeft,
                ItemType.FireBall => game.FireLeft,
                ItemType.SafetyWall => game.SafetySaves > 0 ? float.MaxValue : 0f,
                _ => game.ReverseLeft,
            };
            var icon = m_PowerIcons[i];
            if (left <= 0f || !game.IsPlaying)
            {
                icon.Color = Color.Clear;
                continue;
            }
            icon.Transform.Position = new Vector3(PowerIconStart.X + (shown * PowerIconPitch), PowerIconStart.Y, 0f);
            float alpha = left < PowerEnding ? 0.35f + (0.65f * MathF.Abs(MathF.Cos(left * MathF.PI * 2f))) : 1f;
            icon.Color = Color.White.WithAlpha(alpha);
            shown++;
        }
    }

    /// <summary>Each time the breakable bricks drop to a count of <see cref="FewBricks"/> or fewer, the rest pulse.</summary>
    private void PulseLastBricks()
    {
        if (GameManager.Instance is not { } game)
            return;
        int count = game.CountBreakable();
        bool dropped = m_LastBreakable >= 0 && count < m_LastBreakable;
        m_LastBreakable = count;
        if (!dropped || count == 0 || count > FewBricks)
            return;
        var bricks = game.BrickList;
        for (int i = 0; i < bricks.Count; i++)
        {
            if (bricks[i].breakable)
                bricks[i].Pulse(PulseTime);
        }
    }

    private void Place(int i)
    {
        float t = 1f - (m_TextLeft[i] / TextTime);
        var label = m_Texts[i];
        label.Transform.LocalPosition = new Vector3(m_TextFrom[i].X, m_TextFrom[i].Y + (TextRise * t), 0f);
        float pop = t < 0.15f ? 1.35f - (2.33f * t) : 1f;
        label.Transform.LocalScale = new Vector3(pop, pop, 1f);
        label.Alpha = t < 0.5f ? 1f : 2f * (1f - t);
    }

    private UILabel MakeLabel(int i)
    {
        var obj = new GameObject("fx_text" + i);
        obj.Transform.SetParent(hud, worldPositionStays: false);
        var label = obj.AddComponent<UILabel>();
        label.Font = UIPalette.TitleFont;
        label.FontSize = 34f;
        label.SetPivot(UIPivot.Center);
        label.SetSize(300f, 44f);
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Color = new Color(1f, 0.95f, 0.55f, 1f);
        label.Effect = UILabelEffect.Outline;
        label.EffectColor = new Color(0.15f, 0.08f, 0.3f, 0.9f);
        label.Depth = 6;
        obj.SetActive(false);
        return label;
    }

    /// <summary>A number in [0, 1) from a small fixed-seed generator, so effects look alike run after run and never touch the rules' randomness.</summary>
    private float Random01()
    {
        m_Seed ^= m_Seed << 13;
        m_Seed ^= m_Seed >> 17;
        m_Seed ^= m_Seed << 5;
        return (m_Seed >> 8) * (1f / 16777216f);
    }

    private static Sprite? Load(string name) => ResourceHelper.LoadSprite("Sprites/" + name);
}
