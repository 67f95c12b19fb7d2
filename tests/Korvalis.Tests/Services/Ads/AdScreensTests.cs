using System.Numerics;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Rendering;
using Korvalis.Platform.Ads;
using Korvalis.Services.Ads;

namespace Korvalis.Tests.Services.Ads;

public sealed class AdScreensTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly AdScreens m_Screens;
    private readonly List<string> m_Events = [];

    public AdScreensTests()
    {
        AdNetworks.Configure(new HouseAdSettings { LoadSeconds = 0.1f, InterstitialSeconds = 3, VideoSeconds = 4 }, new HouseAdSettings());
        m_Screens = AdScreens.Install(m_Host.Runtime);
        AdNetworks.Main.Initialize("app");
    }

    public void Dispose() => m_Host.Dispose();

    private List<string> Texts() => [.. m_Host.Render.LastFrame!.Passes.SelectMany(p => p.Commands).Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!)];

    /// <summary>The screen pixel of a design point of the field.</summary>
    private Vector2 ScreenPoint(Vector2 design)
    {
        var vp = AdLayout.FieldViewport(m_Host.Input.ScreenWidth, m_Host.Input.ScreenHeight, m_Screens.Banner is not null);
        return new Vector2(
            (vp.X + (vp.Width * design.X / AdLayout.DesignWidth)) * m_Host.Input.ScreenWidth,
            (vp.Y + (vp.Height * design.Y / AdLayout.DesignHeight)) * m_Host.Input.ScreenHeight);
    }

    [Fact]
    public void An_interstitial_card_counts_down_then_its_close_button_closes_it()
    {
        var ad = AdNetworks.Main.CreateInterstitial("unit");
        ad.OnAdClosed += () => m_Events.Add("closed");
        ad.OnAdLeavingApplication += () => m_Events.Add("left");
        ad.LoadAd();
        m_Host.RunSeconds(0.2f);
        ad.Show();
        m_Host.RunFrame();
        Assert.Contains("Close in 3", Texts());
        m_Host.Tap(ScreenPoint(AdScreens.CloseButton.Center));
        m_Host.Tap(ScreenPoint(AdScreens.Card.Center));
        Assert.NotNull(m_Screens.Show);

        m_Host.RunSeconds(3);
        string title = m_Screens.Show!.Creative.Title;
        Assert.Contains(title, Texts());
        Assert.DoesNotContain(Texts(), t => t.StartsWith("Close in", StringComparison.Ordinal));
        m_Host.Tap(ScreenPoint(AdScreens.CloseButton.Center));
        Assert.Null(m_Screens.Show);
        m_Host.RunFrame();
        Assert.Equal(["left", "closed"], m_Events);
        Assert.DoesNotContain(title, Texts());
    }

    [Fact]
    public void A_video_fills_its_progress_bar_and_closes_early_without_its_reward()
    {
        var video = AdNetworks.Main.RewardedVideo;
        video.OnAdRewarded += _ => m_Events.Add("rewarded");
        video.OnAdClosed += () => m_Events.Add("closed");
        video.LoadAd("unit");
        m_Host.RunSeconds(0.2f);
        video.Show();
        m_Host.RunSeconds(2.1f);
        Assert.Contains("Reward in 2 s", Texts());
        var fill = m_Host.Render.LastFrame!.Passes[^1].Commands.Single(c => c.Kind == DrawKind.Quad && c.Position == new Vector2(AdScreens.ProgressBar.X, AdScreens.ProgressBar.Y) && c.Size.X < AdScreens.ProgressBar.Width);
        Assert.InRange(fill.Size.X, AdScreens.ProgressBar.Width * 0.45f, AdScreens.ProgressBar.Width * 0.55f);
        m_Host.Tap(ScreenPoint(AdScreens.CloseButton.Center));
        m_Host.RunSeconds(3);
        Assert.Equal(["closed"], m_Events);
    }

    [Fact]
    public void The_banner_strip_sits_under_the_field_and_a_tap_on_it_opens_the_advertisement()
    {
        var banner = AdNetworks.Main.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.OnAdLeavingApplication += () => m_Events.Add("left");
        banner.LoadAd();
        m_Host.RunSeconds(0.2f);
        var strip = m_Host.Render.LastFrame!.Passes.Single(p => p.ViewSize.Y == AdLayout.BannerHeight);
        var field = AdLayout.FieldViewport(m_Host.Input.ScreenWidth, m_Host.Input.ScreenHeight, bannerUp: true);
        Assert.True(strip.Viewport.YMax <= field.Y + 1e-5f);
        m_Host.Tap(new Vector2(m_Host.Input.ScreenWidth / 2f, strip.Viewport.Center.Y * m_Host.Input.ScreenHeight));
        m_Host.RunFrame();
        Assert.Equal(["left"], m_Events);
    }

    [Theory]
    [InlineData(640, 1136)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(640, 1400)]
    public void The_field_keeps_its_proportions_and_never_meets_the_banner(int width, int height)
    {
        foreach (bool bannerUp in new[] { false, true })
        {
            var field = AdLayout.FieldViewport(width, height, bannerUp);
            Assert.Equal(AdLayout.DesignWidth / AdLayout.DesignHeight, field.Width * width / (field.Height * height), 3);
            Assert.True(field.X >= -1e-5f && field.XMax <= 1 + 1e-5f && field.Y >= -1e-5f && field.YMax <= 1 + 1e-5f);
            if (!bannerUp)
                continue;
            var strip = AdLayout.BannerViewport(width, height);
            Assert.True(strip.Y >= -1e-5f && strip.YMax <= field.Y + 1e-5f);
            Assert.Equal(field.Width, strip.Width, 4);
        }
    }
}
