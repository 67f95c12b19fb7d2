/*
 * Runs the main advertisement network through load, show and close on simulated time. The Start
 * helper configures the networks, sets the presenter and initialises, in that order, and the
 * helpers for each format write the callbacks into one event list. Tests then advance the host and
 * compare the list, which fixes the order of events as well as their presence. A recording
 * presenter lets a test click or close a show by hand; without one, a show runs to its end
 * unattended.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Timing;
using Korvalis.Platform.Ads;

namespace Korvalis.Platform.Tests.Ads;

public sealed class HouseMainNetworkTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = [];

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The settings under test go in as the first argument of Configure, the one for the main
    /// network. Configure must come before AdNetworks.Main is read, because it throws afterwards.
    /// </summary>
    private HouseMainNetwork Start(HouseAdSettings settings, IAdPresenter? presenter = null)
    {
        AdNetworks.Configure(settings, new HouseAdSettings());
        AdNetworks.Presenter = presenter;
        var network = AdNetworks.Main;
        network.Initialize("app-id");
        return network;
    }

    /// <summary>
    /// Handlers are attached before the caller loads the advertisement, so an early result is not
    /// missed.
    /// </summary>
    private IInterstitialAd Interstitial(HouseMainNetwork network)
    {
        var ad = network.CreateInterstitial("interstitial-unit");
        ad.OnAdLoaded += () => m_Events.Add("loaded");
        ad.OnAdFailedToLoad += m => m_Events.Add("failed: " + m);
        ad.OnAdOpening += () => m_Events.Add("opening");
        ad.OnAdClosed += () => m_Events.Add("closed");
        ad.OnAdLeavingApplication += () => m_Events.Add("left");
        return ad;
    }

    /// <summary>
    /// The rewarded video is a property of the network, not an object made per unit; the unit is
    /// chosen in LoadAd.
    /// </summary>
    private IRewardedVideoAd Video(HouseMainNetwork network)
    {
        var ad = network.RewardedVideo;
        ad.OnAdLoaded += () => m_Events.Add("loaded");
        ad.OnAdOpening += () => m_Events.Add("opening");
        ad.OnAdStarted += () => m_Events.Add("started");
        ad.OnAdRewarded += r => m_Events.Add("rewarded " + r.Amount + " " + r.Type);
        ad.OnAdClosed += () => m_Events.Add("closed");
        return ad;
    }

    [Fact]
    public void An_interstitial_loads_after_its_time_counts_down_and_only_then_closes()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0.5f, InterstitialSeconds = 2 }, screen);
        var ad = Interstitial(network);
        ad.LoadAd();
        m_Host.RunSeconds(0.4f);
        Assert.False(ad.IsLoaded());
        m_Host.RunSeconds(0.2f);
        Assert.True(ad.IsLoaded());
        // One more frame runs before the events are read, so the test does not depend on the
        // callback arriving in the same frame as IsLoaded.
        m_Host.RunFrame();
        Assert.Equal(["loaded"], m_Events);

        ad.Show();
        m_Host.RunFrame();
        var show = Assert.Single(screen.Shows);
        Assert.Equal(AdFormat.Interstitial, show.Format);
        Assert.False(ad.IsLoaded());
        // Closing during the countdown has no effect, and IsClosed is still false a second later.
        show.Close();
        m_Host.RunSeconds(1);
        Assert.False(show.IsClosed);
        Assert.InRange(show.Remaining, 0.9f, 1.1f);
        // A click reports "left" but neither ends the show nor stops its countdown. The 1.1
        // seconds that follow bring the total past the required 2.
        show.Click();
        m_Host.RunSeconds(1.1f);
        Assert.True(show.CanClose);
        show.Close();
        m_Host.RunFrame();
        Assert.Null(screen.Current);
        Assert.Equal(["loaded", "opening", "left", "closed"], m_Events);
    }

    /// <summary>
    /// The columns are whether to initialise, the fill, the failure rate and the expected event. In
    /// the third row both rates are 1 and the error is reported, so a failure wins over an
    /// available advertisement.
    /// </summary>
    public static TheoryData<bool, double, double, string> LoadOutcomes => new()
    {
        { true, 1, 0, "loaded" },
        { true, 0, 0, "failed: " + HouseMainNetwork.NoFillMessage },
        { true, 1, 1, "failed: " + HouseMainNetwork.ErrorMessage },
        { false, 1, 0, "failed: " + HouseMainNetwork.NotInitialisedMessage },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_finds_an_advertisement_or_fails_with_the_reason(bool initialised, double fill, double failureRate, string outcome)
    {
        AdNetworks.Configure(new HouseAdSettings { Fill = fill, FailureRate = failureRate }, new HouseAdSettings());
        if (initialised)
            AdNetworks.Main.Initialize("app-id");
        var ad = Interstitial(AdNetworks.Main);
        ad.LoadAd();
        m_Host.RunSeconds(1);
        Assert.Equal([outcome], m_Events);
        // Show is called even after a failed load, to check that nothing opens in that case.
        ad.Show();
        m_Host.RunFrame();
        Assert.Equal(outcome == "loaded", AdNetworks.Main.CurrentShow is not null);
    }

    [Fact]
    public void A_rewarded_video_watched_unseen_pays_at_its_end_and_closes_itself_even_while_the_game_is_paused()
    {
        var network = Start(new HouseAdSettings { LoadSeconds = 0.1f, VideoSeconds = 3 });
        var ad = Video(network);
        ad.LoadAd("unit-a");
        m_Host.RunSeconds(0.2f);
        ad.Show();
        // Game time stops here, yet the video must still reach its end at 3 seconds: 2.9 is just
        // short of it and 3.1 is past it.
        Time.TimeScale = 0;
        m_Host.RunSeconds(2.9f);
        Assert.Equal(["loaded", "opening", "started"], m_Events);
        m_Host.RunSeconds(0.2f);
        Assert.Equal(["loaded", "opening", "started", "rewarded 1 reward", "closed"], m_Events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_shows_the_unit_loaded_last()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0.1f, VideoSeconds = 3 }, screen);
        var ad = Video(network);
        ad.LoadAd("unit-a");
        // The second load takes the place of the first. Only one "loaded" arrives, and the show
        // uses "unit-b".
        ad.LoadAd("unit-b");
        m_Host.RunSeconds(0.2f);
        ad.Show();
        m_Host.RunSeconds(1);
        var show = Assert.Single(screen.Shows);
        Assert.Equal("unit-b", show.Placement);
        Assert.InRange(show.Progress, 0.3f, 0.37f);
        show.Close();
        // Time runs past the video's full length, so a reward paid late by mistake would still
        // show up in the list.
        m_Host.RunSeconds(3);
        Assert.Equal(["loaded", "opening", "started", "closed"], m_Events);
    }

    [Fact]
    public void A_banner_is_on_screen_from_its_load_until_hidden_or_destroyed()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0.1f }, screen);
        var banner = network.CreateBanner("banner-unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd();
        m_Host.RunSeconds(0.2f);
        // The banner appears as soon as it has loaded, with no call to Show.
        var strip = Assert.Single(screen.Banners);
        Assert.Equal(AdPosition.Bottom, strip.Position);
        banner.Hide();
        Assert.Empty(screen.Banners);
        banner.Show();
        Assert.Single(screen.Banners);
        banner.Destroy();
        Assert.Empty(screen.Banners);
        // A load after Destroy must have no effect. The wait is longer than the load time, so a
        // banner that came back would be seen.
        banner.LoadAd();
        m_Host.RunSeconds(0.2f);
        Assert.Empty(screen.Banners);
        Assert.False(banner.IsLoaded);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        // Each run gets its own host and configures the networks afresh, so the seed is the only
        // thing the two runs share.
        List<bool> Fills()
        {
            using var host = new HeadlessHost();
            AdNetworks.Configure(new HouseAdSettings { Fill = 0.5, LoadSeconds = 0, Seed = 7 }, new HouseAdSettings());
            AdNetworks.Main.Initialize("app-id");
            var ad = AdNetworks.Main.CreateInterstitial("unit");
            var fills = new List<bool>();
            for (int i = 0; i < 20; i++)
            {
                ad.LoadAd();
                host.RunFrame();
                fills.Add(ad.IsLoaded());
            }
            return fills;
        }

        // The field's host is disposed early so that it does not overlap with the hosts made in
        // Fills. The class disposes it again at the end, so Dispose has to accept a second call.
        m_Host.Dispose();
        var first = Fills();
        Assert.Equal(first, Fills());
        // Both outcomes must occur among the 20 loads, or two constant lists would pass as equal.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AdNetworks.Configure(new HouseAdSettings { Fill = 1.5 }, new HouseAdSettings()));
        Assert.Throws<ArgumentOutOfRangeException>(() => AdNetworks.Configure(new HouseAdSettings(), new HouseAdSettings { VideoSeconds = -1 }));
        // Reading Main is enough to lock the configuration: the next call is refused although its
        // settings are valid.
        _ = AdNetworks.Main;
        Assert.Throws<InvalidOperationException>(() => AdNetworks.Configure(new HouseAdSettings(), new HouseAdSettings()));
    }
}
