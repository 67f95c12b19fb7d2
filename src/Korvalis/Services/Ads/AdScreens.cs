using System.Numerics;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;
using Korvalis.Platform.Ads;

namespace Korvalis.Services.Ads;

/// <summary>
/// The screens of the house-ad networks, drawn over everything else: an interstitial is a
/// full-screen house card that counts down and then offers its close button; a rewarded
/// video shows a progress bar and a close button from the start (closing early earns
/// nothing); the banner is a strip under the play field (see <see cref="AdLayout"/>).
/// A release of the pointer on the close button closes the show, anywhere else on the card
/// or on the banner it counts as a tap on the advertisement.
/// </summary>
public sealed class AdScreens : IAdPresenter, IDrawSource, IRuntimeSystem
{
    public const string TitleFont = "Fonts/game-bold.ttf";
    public const string TextFont = "Fonts/game.ttf";

    /// <summary>The card, in design pixels from the bottom left of the field.</summary>
    public static readonly Rect Card = new(48, 208, 544, 720);

    /// <summary>The close button on the card's header.</summary>
    public static readonly Rect CloseButton = new(504, 832, 72, 72);

    /// <summary>The video's progress bar, under the card.</summary>
    public static readonly Rect ProgressBar = new(64, 136, 512, 28);

    private static readonly Color Ink = Rgb(0x0E1224);
    private static readonly Color Cream = Rgb(0xFBF7EE);
    private static readonly Color Violet = Rgb(0x3A2A6E);
    private static readonly Color Purple = Rgb(0x9B5DE5);
    private static readonly Color Sun = Rgb(0xFFC83D);
    private static readonly Color Dusk = Rgb(0x23305C);
    private static readonly Color Red = Rgb(0xF2545B);

    private readonly List<BannerStrip> m_Banners = [];

    /// <summary>The full-screen show on screen, or null.</summary>
    public AdShow? Show { get; private set; }

    /// <summary>The banner on screen, or null.</summary>
    public BannerStrip? Banner => m_Banners.Count > 0 ? m_Banners[^1] : null;

    public int DrawOrder => 1_000_000;

    /// <summary>Puts the screens into a runtime and hands them to both networks.</summary>
    public static AdScreens Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var screens = new AdScreens();
        runtime.AddSystem(screens);
        runtime.DrawSources.Add(screens);
        AdNetworks.Presenter = screens;
        return screens;
    }

    public void Present(AdShow show) => Show = show;

    public void Dismiss(AdShow show)
    {
        if (Show == show)
            Show = null;
    }

    public void ShowBanner(BannerStrip banner)
    {
        if (!m_Banners.Contains(banner))
            m_Banners.Add(banner);
    }

    public void HideBanner(BannerStrip banner) => m_Banners.Remove(banner);

    /// <summary>Where a screen position (pixels, origin bottom left) falls in design pixels of the field.</summary>
    public Vector2 ScreenToDesign(Vector2 screen)
    {
        var vp = AdLayout.FieldViewport(Screen.Width, Screen.Height, Banner is not null);
        return new Vector2(
            (screen.X - (vp.X * Screen.Width)) / (vp.Width * Screen.Width) * AdLayout.DesignWidth,
            (screen.Y - (vp.Y * Screen.Height)) / (vp.Height * Screen.Height) * AdLayout.DesignHeight);
    }

    void IRuntimeSystem.EarlyUpdate()
    {
        if (!Input.GetMouseButtonUp(0))
            return;
        var pointer = Input.MousePosition;
        if (Show is { } show)
        {
            var p = ScreenToDesign(pointer);
            if (CloseButton.Contains(p))
                show.Close();
            else if (Card.Contains(p))
                show.Click();
            return;
        }
        if (Banner is { } banner)
        {
            var strip = AdLayout.BannerViewport(Screen.Width, Screen.Height);
            var v = new Vector2(pointer.X / Screen.Width, pointer.Y / Screen.Height);
            if (strip.Contains(v))
                banner.Click();
        }
    }

    void IDrawSource.Collect(DrawFrame frame)
    {
        if (Banner is { } banner)
            DrawBanner(frame, banner);
        if (Show is { } show)
            DrawShow(frame, show);
    }

    private static void DrawBanner(DrawFrame frame, BannerStrip banner)
    {
        var pass = frame.AddPass();
        pass.Viewport = AdLayout.BannerViewport(Screen.Width, Screen.Height);
        pass.ViewCenter = new Vector2(AdLayout.DesignWidth / 2f, AdLayout.BannerHeight / 2f);
        pass.ViewSize = new Vector2(AdLayout.DesignWidth, AdLayout.BannerHeight);
        pass.ClearColor = Violet;
        Badge(pass, new Vector2(16, 34));
        Text(pass, banner.Creative.Title, TitleFont, 34, new Vector2(88, 62), new Vector2(0, 0.5f), Color.White);
        Text(pass, banner.Creative.Line, TextFont, 22, new Vector2(88, 28), new Vector2(0, 0.5f), Cream);
    }

    private static void DrawShow(DrawFrame frame, AdShow show)
    {
        var dim = frame.AddPass();
        dim.ViewCenter = new Vector2(0.5f, 0.5f);
        dim.ViewSize = Vector2.One;
        dim.ClearColor = Ink;

        var pass = frame.AddPass();
        pass.Viewport = AdLayout.FieldViewport(Screen.Width, Screen.Height, bannerUp: false);
        pass.ViewCenter = new Vector2(AdLayout.DesignWidth / 2f, AdLayout.DesignHeight / 2f);
        pass.ViewSize = new Vector2(AdLayout.DesignWidth, AdLayout.DesignHeight);
        Box(pass, Card, Cream);
        var header = new Rect(Card.X, Card.YMax - 120, Card.Width, 120);
        Box(pass, header, show.Format == AdFormat.RewardedVideo ? Purple : Violet);
        Badge(pass, new Vector2(Card.X + 16, header.Y + 44));
        Text(pass, show.Creative.Title, TitleFont, 44, new Vector2(Card.Center.X, header.Center.Y), new Vector2(0.5f, 0.5f), Color.White);
        Icon(pass, "img_icon_video", new Rect(Card.Center.X - 96, 520, 192, 192), Purple);
        float y = 440;
        foreach (string line in Wrap(show.Creative.Line, 28))
        {
            Text(pass, line, TextFont, 30, new Vector2(Card.Center.X, y), new Vector2(0.5f, 0.5f), Ink);
            y -= 42;
        }

        if (show.Format == AdFormat.RewardedVideo)
        {
            Box(pass, ProgressBar, Dusk);
            Box(pass, ProgressBar with { Width = ProgressBar.Width * show.Progress }, Sun);
            string status = show.Completed ? "Reward earned" : "Reward in " + SecondsLeft(show) + " s";
            Text(pass, status, TitleFont, 30, new Vector2(Card.Center.X, 260), new Vector2(0.5f, 0.5f), Ink);
        }
        else if (!show.CanClose)
        {
            Text(pass, "Close in " + SecondsLeft(show), TitleFont, 30, new Vector2(Card.Center.X, 260), new Vector2(0.5f, 0.5f), Ink);
        }
        if (show.CanClose)
        {
            Icon(pass, "img_btn_round_red", CloseButton, Color.White, Red);
            Icon(pass, "img_icon_close", new Rect(CloseButton.X + 12, CloseButton.Y + 12, 48, 48), Color.White);
        }
    }

    private static string SecondsLeft(AdShow show) => ((int)MathF.Ceiling(show.Remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Splits a line of words into lines of at most <paramref name="width"/> characters.</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string current = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > width)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = current.Length == 0 ? word : current + " " + word;
            }
        }
        if (current.Length > 0)
            lines.Add(current);
        return lines;
    }

    private static void Badge(DrawPass pass, Vector2 bottomLeft)
    {
        var rect = new Rect(bottomLeft.X, bottomLeft.Y, 56, 32);
        if (!Icon(pass, "img_ad_badge", rect, Color.White))
        {
            Box(pass, rect, Sun);
            Text(pass, "AD", TitleFont, 22, rect.Center, new Vector2(0.5f, 0.5f), Ink);
        }
    }

    /// <summary>Draws an atlas sprite stretched over a rectangle; when the sprite is missing, a plain
    /// box of <paramref name="fallback"/> if one is given. False when nothing was drawn.</summary>
    private static bool Icon(DrawPass pass, string name, Rect rect, Color tint, Color? fallback = null)
    {
        var sprite = Resources.Load<Sprite>("Sprites/" + name);
        if (sprite is null)
        {
            if (fallback is { } colour)
                Box(pass, rect, colour);
            return fallback is not null;
        }
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = sprite.TexturePath,
            Source = sprite.Rect,
            Position = new Vector2(rect.X, rect.Y),
            Size = rect.Size,
            Pivot = Vector2.Zero,
            Color = tint,
        });
        return true;
    }

    private static void Box(DrawPass pass, Rect rect, Color colour) => pass.Commands.Add(new DrawCommand
    {
        Kind = DrawKind.Quad,
        Position = new Vector2(rect.X, rect.Y),
        Size = rect.Size,
        Pivot = Vector2.Zero,
        Color = colour,
    });

    private static void Text(DrawPass pass, string text, string font, float size, Vector2 position, Vector2 pivot, Color colour) => pass.Commands.Add(new DrawCommand
    {
        Kind = DrawKind.Text,
        Text = text,
        Font = font,
        FontSize = size,
        Position = position,
        Pivot = pivot,
        Color = colour,
    });

    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
