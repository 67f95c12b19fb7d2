/*
 * Drives the advertisement screens on a headless host with taps and simulated time, then checks
 * the views, the drawn texts and the events. The constructor opens a 640 by 1136 window, and a
 * test that needs another size or the settings' own networks calls Open again before it creates
 * anything. Advertisement and button handlers append to m_Events, whose order is the main
 * evidence. Most input is followed by a frame, because the events and the drawn texts are read
 * only after one has run.
 */
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Rendering;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.Services.Ads;

namespace Korvalis.Tests.Services.Ads;

public sealed class AdScreensTests : IDisposable
{
    private readonly List<string> m_Events = [];
    private HeadlessHost m_Host = null!;
    private AdScreens m_Screens = null!;

    public AdScreensTests() => Open(640, 1136);

    public void Dispose() => m_Host.Dispose();

    /// <summary>A fresh host with a window of the given size and the screens; the networks set up here unless the settings should choose.</summary>
    private void Open(int width, int height, bool configure = true)
    {
        // The field is still null when the constructor calls this. On a later call the old host
        // goes first, so two hosts do not live side by side.
        m_Host?.Dispose();
        m_Host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        m_Screens = AdScreens.Install();
        if (!configure)
            return;
        // A load takes 0.1 s, so the tests' waits of 0.2 s cover it. The interstitial of 3 s and
        // the video of 4 s set the other waits.
        AdNetworks.Configure(new HouseAdSettings { LoadSeconds = 0.1f, InterstitialSeconds = 3, VideoSeconds = 4 }, new HouseAdSettings());
        AdNetworks.Main.Initialize("app");
    }

    /// <summary>
    /// Single also fails the test when no pass, or more than one, has the size of the design space.
    /// </summary>
    private DrawPass ScenePass() => m_Host.Render.LastFrame!.Passes.Single(p => p.ViewSize == new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight));

    /// <summary>
    /// Reads the last frame drawn, so a change on the screens shows here only after another frame.
    /// </summary>
    private List<string> Texts() => [.. m_Host.Render.LastFrame!.Passes.SelectMany(p => p.Commands).Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!)];

    /// <summary>
    /// Leaves the interstitial on screen with one frame run, so its countdown still reads 3 when
    /// the caller goes on.
    /// </summary>
    private IInterstitialAd ShowInterstitial()
    {
        var ad = AdNetworks.Main.CreateInterstitial("unit");
        ad.OnAdClosed += () => m_Events.Add("closed");
        ad.OnAdLeavingApplication += () => m_Events.Add("left");
        ad.LoadAd();
        m_Host.RunSeconds(0.2f);
        ad.Show();
        m_Host.RunFrame();
        return ad;
    }

    /// <summary>A scene interface with a button over the whole design space, under the ad screens.</summary>
    private UIButton SceneButton()
    {
        var root = UIRoot.Create("scene");
        var obj = new Engine.Objects.GameObject("play");
        // Without keeping its world position, the button takes its place from the root and so
        // covers the design space from the centre.
        obj.Transform.SetParent(root.Transform, worldPositionStays: false);
        var sprite = obj.AddComponent<UISprite>();
        sprite.SetSize(UIRoot.DesignWidth, UIRoot.DesignHeight);
        var button = obj.AddComponent<UIButton>();
        button.onClick += () => m_Events.Add("play");
        return button;
    }

    [Fact]
    public void An_interstitial_counts_down_in_place_of_its_close_button_then_closes_on_a_tap()
    {
        ShowInterstitial();
        Assert.Equal("3", m_Screens.ShowView.CountdownText);
        Assert.False(m_Screens.ShowView.CloseButton.GameObject.ActiveInHierarchy);

        // The same spot is tapped before and after the countdown. Now it must do nothing, while a
        // tap on the card already counts as leaving the application.
        m_Host.TapDesign(AdShowView.ClosePosition);
        m_Host.RunFrame();
        Assert.Empty(m_Events);
        m_Host.TapDesign(AdShowView.CardCenter);
        m_Host.RunFrame();
        Assert.Equal(["left"], m_Events);

        m_Host.RunSeconds(3);
        Assert.Null(m_Screens.ShowView.CountdownText);
        // The title is read before the tap, because Show is null once the advertisement has
        // closed.
        string title = m_Screens.Show!.Creative.Title;
        Assert.Contains(title, Texts());
        m_Host.TapDesign(AdShowView.ClosePosition);
        Assert.Null(m_Screens.Show);
        // The show is gone right after the tap, but the closed event is expected only after a
        // frame.
        m_Host.RunFrame();
        Assert.Equal(["left", "closed"], m_Events);
        Assert.DoesNotContain(title, Texts());
    }

    [Theory]
    [InlineData(AdsSettings.PurchaseSkinUnitKey, "FREE SKIN")]
    [InlineData(AdsSettings.DailyDoubleUnitKey, "DOUBLE BONUS")]
    [InlineData(AdsSettings.GameResultDoubleUnitKey, "DOUBLE GOLD")]
    [InlineData(AdsSettings.RewardUnitKey, "FREE GEMS")]
    [InlineData(null, "REWARD VIDEO")]
    public void A_video_says_what_its_unit_was_loaded_for_and_after_the_reward_no_longer_warns(string? unitKey, string title)
    {
        // The null row stands for a unit that no setting names, which must get the general title
        // instead of one for a purpose.
        var video = AdNetworks.Main.RewardedVideo;
        video.LoadAd(unitKey is null ? "another-unit" : BuildSettings.Get(unitKey));
        m_Host.RunSeconds(0.2f);
        video.Show();
        m_Host.RunSeconds(1f);

        var view = m_Screens.ShowView;
        Assert.Equal(title, view.TitleText);
        Assert.Equal(RewardedVideoTexts.For(unitKey is null ? "another-unit" : BuildSettings.Get(unitKey)).Line, view.LineText);
        Assert.DoesNotContain("DAILY BONUS", Texts());
        Assert.Equal(RewardedVideoTexts.EarlyHint, view.HintText);

        // With the second already run this makes 4.5 s, past the 4 s of the video, so the reward
        // has been earned and the warning about closing early must be gone.
        m_Host.RunSeconds(3.5f);
        Assert.Equal("Reward earned!", view.StatusText);
        Assert.Equal(RewardedVideoTexts.DoneHint, view.HintText);
        Assert.DoesNotContain(RewardedVideoTexts.EarlyHint, Texts());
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
        // Of 4 s, 2.1 have passed: the 1.9 left are shown rounded up as 2, and the progress is 2.1
        // / 4 = 0.525, inside the range below.
        m_Host.RunSeconds(2.1f);

        Assert.Equal("Reward in 2 s", m_Screens.ShowView.StatusText);
        Assert.InRange(m_Screens.ShowView.Progress.Value, 0.45f, 0.55f);
        var fill = m_Screens.ShowView.Progress.foregroundWidget!;
        Assert.InRange(fill.Width, AdShowView.ProgressSize.X * 0.45f, AdShowView.ProgressSize.X * 0.55f);
        Assert.True(m_Screens.ShowView.CloseButton.GameObject.ActiveInHierarchy);

        m_Host.TapDesign(AdShowView.ClosePosition);
        // These 3 s run past the point where the video would have ended, which shows that no
        // reward arrives late.
        m_Host.RunSeconds(3);
        Assert.Equal(["closed"], m_Events);
    }

    /// <summary>
    /// The last two windows stretch one side of the first, so their points near the edge test the
    /// bars beside and above the field.
    /// </summary>
    [Theory]
    [InlineData(640, 1136, 320f, 30f)]
    [InlineData(640, 1136, 620f, 1100f)]
    [InlineData(1280, 1136, 20f, 568f)]
    [InlineData(640, 1500, 320f, 10f)]
    public void The_blocker_swallows_taps_anywhere_off_the_card_even_on_the_window_bars(int width, int height, float x, float y)
    {
        // The button must come after this call, since Open disposes of the host that the
        // constructor made.
        Open(width, height);
        SceneButton();
        ShowInterstitial();
        m_Host.Tap(new Vector2(x, y));
        m_Host.RunFrame();
        Assert.Empty(m_Events);
        Assert.Same(m_Screens.ShowView.Blocker, UIInput.Current.WidgetUnderPointer);

        // Once the advertisement is closed, a tap in the middle reaches the scene's button. This
        // proves that the button worked and that the blocker alone had held the taps back.
        m_Host.RunSeconds(3);
        m_Host.TapDesign(AdShowView.ClosePosition);
        m_Host.TapDesign(Vector2.Zero);
        m_Host.RunFrame();
        Assert.Equal(["closed", "play"], m_Events);
    }

    [Fact]
    public void The_banner_moves_the_interface_up_and_a_tap_on_it_opens_the_advertisement()
    {
        int changes = 0;
        AdLayout.FieldChanged += () => changes++;
        SceneButton();
        var banner = AdNetworks.Main.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.OnAdLeavingApplication += () => m_Events.Add("left");
        banner.LoadAd();
        m_Host.RunSeconds(0.2f);

        Assert.True(AdLayout.BannerUp);
        var field = AdLayout.FieldViewport(m_Host.Input.ScreenWidth, m_Host.Input.ScreenHeight, bannerUp: true);
        Assert.Equal(field, ScenePass().Viewport);
        // World Y grows upwards from the centre, so the lower edge of the design space is at
        // -DesignHeight / 2. The strip must end at or below it, in world units and again in window
        // pixels, with a little room for rounding.
        var strip = m_Screens.BannerView.Strip.WorldRect;
        Assert.True(strip.YMax <= -UIRoot.DesignHeight / 2f + 1e-3f);
        var top = m_Host.DesignToScreen(new Vector2(0f, strip.YMax));
        Assert.True(top.Y <= field.Y * m_Host.Input.ScreenHeight + 0.01f);
        Assert.Contains(m_Screens.Banner!.Creative.Title, Texts());

        m_Host.TapDesign(AdBannerView.StripCenter);
        // A point 4 units above the lower edge still reaches the scene's button, so the banner
        // pushes the interface up instead of covering it.
        m_Host.TapDesign(new Vector2(0f, -UIRoot.DesignHeight / 2f + 4f));
        m_Host.RunFrame();
        Assert.Equal(["left", "play"], m_Events);

        banner.Destroy();
        m_Host.RunFrame();
        Assert.False(AdLayout.BannerUp);
        // One change came when the banner appeared and one when it was destroyed.
        Assert.Equal(2, changes);
        Assert.Equal(AdLayout.FieldViewport(640, 1136, bannerUp: false), ScenePass().Viewport);
        Assert.DoesNotContain(m_Host.Render.LastFrame!.Passes, p => p.Commands.Any(c => c.Text == "OPEN"));
    }

    [Fact]
    public void Unattended_runs_close_the_shows_by_themselves_although_the_screens_are_up()
    {
        // The networks are left unconfigured so that the overrides below choose the durations.
        // They are set before the manager is first used here.
        Open(640, 1136, configure: false);
        AdsSettings.CloseShowsUnattended();
        BuildSettings.Override(AdsSettings.MainNetworkPrefix + "LoadSeconds", "0.1");
        BuildSettings.Override(AdsSettings.MainNetworkPrefix + "InterstitialSeconds", "1");
        BuildSettings.Override(AdsSettings.MainNetworkPrefix + "VideoSeconds", "2");
        AppManager.Instance!.userData = new UserData();
        var ads = AdsManager.Instance!;
        ads.RequestInterstitial();
        ads.RequestRewardBasedVideo(AdsType.REWARD_ADS);
        m_Host.RunSeconds(0.3f);

        ads.InterstitialShow(() => m_Events.Add("interstitial over"));
        m_Host.RunFrame();
        Assert.NotNull(m_Screens.Show);
        // The interstitial lasts 1 s and the later video 2 s, so 1.1 s and 2.2 s are enough for
        // each to close without a tap.
        m_Host.RunSeconds(1.1f);
        Assert.Null(m_Screens.Show);
        m_Host.RunSeconds(0.3f);
        ads.RewardBasedVideoShow(() => m_Events.Add("rewarded"), () => m_Events.Add("video closed"));
        m_Host.RunSeconds(2.2f);

        Assert.Equal(["interstitial over", "rewarded", "video closed"], m_Events);
        Assert.Null(m_Screens.Show);
        Assert.Equal(2, AppManager.Instance!.userData!.watchAds);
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
            // Viewports are fractions of the window, so they are multiplied by its size before the
            // proportions are compared.
            Assert.Equal(AdLayout.DesignWidth / AdLayout.DesignHeight, field.Width * width / (field.Height * height), 3);
            Assert.True(field.X >= -1e-5f && field.XMax <= 1 + 1e-5f && field.Y >= -1e-5f && field.YMax <= 1 + 1e-5f);
            if (!bannerUp)
                continue;
            // The strip has to fit between the window's lower edge and the field's lower edge;
            // 1e-5 allows for rounding.
            var strip = AdLayout.BannerViewport(width, height);
            Assert.True(strip.Y >= -1e-5f && strip.YMax <= field.Y + 1e-5f);
            Assert.Equal(field.Width, strip.Width, 4);
        }
    }
}
