using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.UI;

namespace Korvalis.Services.Ads;

/// <summary>
/// The full-screen advertisement: a dimmed touch blocker over the whole window, and on it a
/// house card with its picture, title and line. An interstitial counts down in the card's
/// corner and then offers its close button; a video fills a progress bar and can be closed
/// from the start (closing early earns nothing). A tap on the card, not on its close button,
/// opens the advertisement. Positions are design pixels from the centre of the field.
/// </summary>
public sealed class AdShowView : Behaviour
{
    public static readonly Vector2 CardCenter = new(0f, 24f);
    public static readonly Vector2 CardSize = new(560f, 840f);

    /// <summary>The close button and the countdown that stands in its place, in the card's top right corner.</summary>
    public static readonly Vector2 ClosePosition = CardCenter + new Vector2(252f, 392f);

    public static readonly Vector2 ProgressPosition = CardCenter + new Vector2(0f, -300f);
    public static readonly Vector2 ProgressSize = new(460f, 28f);

    private UISprite m_Blocker = null!;
    private UISprite m_Hero = null!;
    private UISprite m_Icon = null!;
    private UILabel m_Title = null!;
    private UILabel m_Line = null!;
    private GameObject m_Open = null!;
    private GameObject m_Video = null!;
    private UIProgressBar m_Progress = null!;
    private UILabel m_Status = null!;
    private UILabel m_Hint = null!;
    private GameObject m_Countdown = null!;
    private UILabel m_Seconds = null!;
    private UIButton m_Close = null!;

    /// <summary>The show on screen, or null.</summary>
    public AdShow? Show { get; private set; }

    /// <summary>The widget that swallows every tap that misses the card.</summary>
    public UIWidget Blocker => m_Blocker;

    public UIButton CloseButton => m_Close;

    public UIProgressBar Progress => m_Progress;

    /// <summary>The countdown's number, or null while the close button shows.</summary>
    public string? CountdownText => m_Countdown.ActiveSelf ? m_Seconds.Text : null;

    public string StatusText => m_Status.Text;

    public string HintText => m_Hint.Text;

    public string TitleText => m_Title.Text;

    public string LineText => m_Line.Text;

    /// <summary>Makes the widgets under a root that covers the window.</summary>
    internal void Build(UIRoot root)
    {
        var t = root.Transform;
        m_Blocker = AdWidgets.Sprite(t, "Blocker", "img_white", Vector2.Zero, Vector2.One, 0, UIPalette.Ink with { A = 0.92f });
        m_Blocker.RaycastTarget = true;

        var card = AdWidgets.Child(t, "Card", CardCenter).Transform;
        AdWidgets.Button(AdWidgets.Sprite(card, "Body", "img_ad_overlay", Vector2.Zero, CardSize, 1), () => Show?.Click(), steady: true);
        m_Hero = AdWidgets.Sprite(card, "Picture", "img_card", new Vector2(0f, 150f), new Vector2(488f, 392f), 2, UIPalette.Violet);
        AdWidgets.Sprite(card, "Glow", "img_mask_circle", new Vector2(0f, 150f), new Vector2(300f, 300f), 3, Color.White with { A = 0.12f });
        m_Icon = AdWidgets.Sprite(card, "Icon", "img_icon_star", new Vector2(0f, 150f), new Vector2(176f, 176f), 4);
        AdWidgets.Sprite(card, "Badge", "img_ad_badge", new Vector2(-208f, 318f), new Vector2(56f, 32f), 5);
        m_Title = AdWidgets.Label(card, "Title", UIPalette.TitleFont, 52f, new Vector2(0f, -96f), new Vector2(480f, 64f), 2, Color.White);
        m_Line = AdWidgets.Label(card, "Line", UIPalette.TextFont, 30f, new Vector2(0f, -172f), new Vector2(440f, 80f), 2, UIPalette.Mist);

        m_Open = AdWidgets.Child(card, "Open", new Vector2(0f, -300f));
        var open = AdWidgets.Sprite(m_Open.Transform, "Button", "img_btn_large_green", Vector2.Zero, new Vector2(320f, 96f), 6);
        AdWidgets.Button(open, () => Show?.Click());
        AdWidgets.Label(m_Open.Transform, "Text", UIPalette.TitleFont, 40f, new Vector2(0f, 4f), new Vector2(280f, 56f), 7, Color.White).Text = "OPEN";

        m_Video = AdWidgets.Child(card, "Video", new Vector2(0f, -300f));
        var trough = AdWidgets.Sprite(m_Video.Transform, "Trough", "img_timebar_bg", Vector2.Zero, ProgressSize, 6);
        var fill = AdWidgets.Sprite(m_Video.Transform, "Fill", "img_timebar_fill", Vector2.Zero, ProgressSize, 7);
        m_Progress = trough.GameObject.AddComponent<UIProgressBar>();
        m_Progress.foregroundWidget = fill;
        m_Progress.Value = 0f;
        m_Status = AdWidgets.Label(m_Video.Transform, "Status", UIPalette.TitleFont, 30f, new Vector2(0f, 48f), new Vector2(460f, 40f), 6, UIPalette.Sun);
        m_Hint = AdWidgets.Label(m_Video.Transform, "Hint", UIPalette.TextFont, 22f, new Vector2(0f, -44f), new Vector2(460f, 30f), 6, UIPalette.Mist with { A = 0.7f });

        m_Countdown = AdWidgets.Child(card, "Countdown", ClosePosition - CardCenter);
        var ring = AdWidgets.Sprite(m_Countdown.Transform, "Ring", "img_mask_circle", Vector2.Zero, new Vector2(76f, 76f), 8, UIPalette.Purple);
        ring.RaycastTarget = true;
        AdWidgets.Sprite(m_Countdown.Transform, "Face", "img_mask_circle", Vector2.Zero, new Vector2(64f, 64f), 9, UIPalette.Ink);
        m_Seconds = AdWidgets.Label(m_Countdown.Transform, "Seconds", UIPalette.TitleFont, 36f, new Vector2(0f, 2f), new Vector2(56f, 44f), 10, Color.White);

        var close = AdWidgets.Sprite(card, "Close", "img_btn_round_red", ClosePosition - CardCenter, new Vector2(80f, 80f), 8);
        AdWidgets.Sprite(close.Transform, "Cross", "img_icon_close", Vector2.Zero, new Vector2(40f, 40f), 9);
        m_Close = AdWidgets.Button(close, () => Show?.Close());
    }

    /// <summary>Puts a show on the card.</summary>
    internal void Bind(AdShow show)
    {
        Show = show;
        bool video = show.Format == AdFormat.RewardedVideo;
        m_Hero.Color = video ? UIPalette.Purple : UIPalette.Violet;
        if (video)
            (m_Title.Text, m_Line.Text, m_Icon.SpriteName) = RewardedVideoTexts.For(show.Placement);
        else
            (m_Title.Text, m_Line.Text, m_Icon.SpriteName) = (show.Creative.Title, show.Creative.Line, AdWidgets.IconFor(show.Creative));
        m_Open.SetActive(!video);
        m_Video.SetActive(video);
        Refresh();
    }

    internal void Unbind() => Show = null;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        FitBlocker();
        if (Show is not { } show)
            return;
        m_Close.GameObject.SetActive(show.CanClose);
        bool counting = !show.CanClose && !show.IsClosed;
        m_Countdown.SetActive(counting);
        if (counting)
            m_Seconds.Text = SecondsLeft(show);
        if (show.Format != AdFormat.RewardedVideo)
            return;
        m_Progress.Value = show.Progress;
        m_Status.Text = show.Completed ? "Reward earned!" : "Reward in " + SecondsLeft(show) + " s";
        m_Hint.Text = RewardedVideoTexts.Hint(show.Completed);
    }

    /// <summary>Stretches the blocker over the whole window, bars and banner strip included.</summary>
    private void FitBlocker()
    {
        var low = UICamera.ScreenToDesign(Vector2.Zero);
        var high = UICamera.ScreenToDesign(new Vector2(Screen.Width, Screen.Height));
        m_Blocker.Transform.LocalPosition = new Vector3((low + high) / 2f, 0f);
        m_Blocker.SetSize(MathF.Max(1f, high.X - low.X) + 2f, MathF.Max(1f, high.Y - low.Y) + 2f);
    }

    private static string SecondsLeft(AdShow show) => ((int)MathF.Ceiling(show.Remaining)).ToString(CultureInfo.InvariantCulture);
}
