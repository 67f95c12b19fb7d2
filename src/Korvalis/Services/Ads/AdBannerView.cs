using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.UI;

namespace Korvalis.Services.Ads;

/// <summary>
/// The banner: a 640 × 100 strip right under the field (the field moves up to make room, see
/// <see cref="AdLayout"/>) with the "AD" badge, the advertisement's title and line and an open
/// button. A tap anywhere on the strip opens the advertisement.
/// </summary>
public sealed class AdBannerView : Engine.Objects.Behaviour
{
    /// <summary>The strip's centre in design pixels from the centre of the field.</summary>
    public static readonly Vector2 StripCenter = new(0f, -(AdLayout.DesignHeight + AdLayout.BannerHeight) / 2f);

    private UISprite m_Strip = null!;
    private UILabel m_Title = null!;
    private UILabel m_Line = null!;

    /// <summary>The banner on the strip, or null.</summary>
    public BannerStrip? Banner { get; private set; }

    /// <summary>The strip's widget, which takes the taps.</summary>
    public UIWidget Strip => m_Strip;

    /// <summary>Makes the widgets under a root that covers the window.</summary>
    internal void Build(UIRoot root)
    {
        var strip = AdWidgets.Child(root.Transform, "Strip", StripCenter).Transform;
        m_Strip = AdWidgets.Sprite(strip, "Body", "img_white", Vector2.Zero, new Vector2(AdLayout.DesignWidth, AdLayout.BannerHeight), 0, UIPalette.Violet);
        // Only the pointer opens the banner: keys and pads never put the focus on it, which in
        // play would take the keys from the bar.
        AdWidgets.Button(m_Strip, () => Banner?.Click(), steady: true).focusable = false;
        AdWidgets.Sprite(strip, "Edge", "img_white", new Vector2(0f, 48f), new Vector2(AdLayout.DesignWidth, 4f), 1, UIPalette.Purple);
        AdWidgets.Sprite(strip, "Badge", "img_ad_badge", new Vector2(-276f, 0f), new Vector2(56f, 32f), 2);
        m_Title = AdWidgets.Label(strip, "Title", UIPalette.TitleFont, 30f, new Vector2(-70f, 16f), new Vector2(324f, 36f), 2, Color.White, UITextAlignment.Left);
        m_Line = AdWidgets.Label(strip, "Line", UIPalette.TextFont, 20f, new Vector2(-70f, -18f), new Vector2(324f, 28f), 2, UIPalette.Mist, UITextAlignment.Left);
        AdWidgets.Sprite(strip, "Open", "img_btn_small_orange", new Vector2(238f, 0f), new Vector2(132f, 60f), 2);
        AdWidgets.Label(strip, "OpenText", UIPalette.TitleFont, 26f, new Vector2(238f, 3f), new Vector2(112f, 34f), 3, Color.White).Text = "OPEN";
    }

    internal void Bind(BannerStrip banner)
    {
        Banner = banner;
        m_Title.Text = banner.Creative.Title;
        m_Line.Text = banner.Creative.Line;
    }

    internal void Unbind() => Banner = null;
}
