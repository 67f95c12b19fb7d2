/*
 * Tests the placement-based video network, with the test class itself as the listener. Every
 * callback becomes a string in one list, so a test compares the order of ready, start, finish and
 * error events after advancing the host. Start adds the listener before initialising, and loading
 * then begins without a request from the test. Some cases also use the main network, because the
 * two compete for the same screen.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Platform.Ads;

namespace Korvalis.Platform.Tests.Ads;

public sealed class HouseVideoNetworkTests : IDisposable, IVideoAdsListener
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Events = [];

    public void Dispose() => m_Host.Dispose();

    void IVideoAdsListener.OnVideoAdsReady(string placementId) => m_Events.Add("ready " + placementId);

    void IVideoAdsListener.OnVideoAdsDidError(string message) => m_Events.Add("error " + message);

    void IVideoAdsListener.OnVideoAdsDidStart(string placementId) => m_Events.Add("start " + placementId);

    /// <summary>
    /// The result's name comes first, giving entries such as "Finished rewardedVideo" or "Skipped
    /// video".
    /// </summary>
    void IVideoAdsListener.OnVideoAdsDidFinish(string placementId, ShowResult showResult) => m_Events.Add(showResult + " " + placementId);

    /// <summary>
    /// The settings under test go in as the second argument of Configure here, and the main network
    /// gets the defaults. The listener is added before Initialize so that it also hears errors
    /// raised during initialisation.
    /// </summary>
    private HouseVideoNetwork Start(HouseAdSettings settings, IAdPresenter? presenter = null, bool testMode = false)
    {
        AdNetworks.Configure(new HouseAdSettings(), settings);
        AdNetworks.Presenter = presenter;
        var network = AdNetworks.Video;
        network.AddListener(this);
        network.Initialize("game-id", testMode);
        return network;
    }

    [Fact]
    public void Every_placement_becomes_ready_after_its_load_and_a_watched_video_finishes_and_reloads()
    {
        var network = Start(new HouseAdSettings { LoadSeconds = 0.5f, VideoSeconds = 2 });
        Assert.False(network.IsReady(VideoPlacements.RewardedVideo));
        m_Host.RunSeconds(0.6f);
        Assert.Equal(["ready video", "ready rewardedVideo", "ready banner"], m_Events);
        m_Events.Clear();

        var content = Assert.IsType<ShowAdPlacementContent>(network.GetPlacementContent(VideoPlacements.RewardedVideo));
        content.Show();
        // Showing uses up the loaded video, so the placement is not ready again until its reload
        // is done.
        Assert.False(network.IsReady(VideoPlacements.RewardedVideo));
        m_Host.RunSeconds(2.1f);
        Assert.Equal(["start rewardedVideo", "Finished rewardedVideo"], m_Events);
        // The reload starts when the video ends at about 2 seconds. The 0.1 left over from the
        // last run and this 0.5 together cover the load time of 0.5.
        m_Host.RunSeconds(0.5f);
        Assert.True(network.IsReady(VideoPlacements.RewardedVideo));
        // The placement is ready again, but this content object has already been shown once. It
        // fails, so a caller must fetch new content for each show.
        content.Show();
        m_Host.RunFrame();
        Assert.Equal("Failed rewardedVideo", m_Events[^1]);
    }

    [Fact]
    public void Both_networks_share_one_screen_and_a_show_that_cannot_start_says_so()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0, VideoSeconds = 5 }, screen);
        var main = AdNetworks.Main;
        main.Initialize("app-id");
        var interstitial = main.CreateInterstitial("interstitial-unit");
        interstitial.OnAdFailedToShow += m => m_Events.Add("interstitial refused: " + m);
        interstitial.LoadAd();
        // The wait is for the interstitial, whose network runs on default settings; the video
        // placements load in no time.
        m_Host.RunSeconds(0.6f);
        m_Events.Clear();

        network.Show(VideoPlacements.RewardedVideo);
        // The rewarded video holds the screen, so the interstitial is refused. It stays loaded,
        // and the later Show succeeds without another load.
        interstitial.Show();
        m_Host.RunFrame();
        Assert.Equal(["start rewardedVideo", "interstitial refused: " + HouseMainNetwork.ScreenTakenMessage], m_Events);
        Assert.Null(main.CurrentShow);

        screen.Shows[^1].Close();
        interstitial.Show();
        // Now the roles are swapped. This network reports a screen taken by the other one as not
        // ready, followed by a failed result.
        network.Show(VideoPlacements.Video);
        m_Host.RunFrame();
        Assert.Equal(["Skipped rewardedVideo", "error " + HouseVideoNetwork.NotReadyMessage, "Failed video"], m_Events.Skip(2));
        Assert.NotNull(main.CurrentShow);
        // Only the two shows that really started reached the presenter; the refused ones did not.
        Assert.Equal(2, screen.Shows.Count);
    }

    [Fact]
    public void A_show_closed_before_its_end_is_skipped()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0, InterstitialSeconds = 5 }, screen);
        m_Host.RunFrames(2);
        m_Events.Clear();
        network.Show(VideoPlacements.Video);
        m_Host.RunSeconds(1);
        var show = Assert.Single(screen.Shows);
        // The "video" placement is shown in the interstitial format, which is why the test sets
        // InterstitialSeconds and not VideoSeconds.
        Assert.Equal(AdFormat.Interstitial, show.Format);
        // One second of five has passed and the close is accepted as a skip, unlike the main
        // network's interstitial, where a close during the countdown is ignored.
        show.Close();
        m_Host.RunFrame();
        Assert.Equal(["start video", "Skipped video"], m_Events);
    }

    [Fact]
    public void Without_fill_a_placement_is_ready_with_content_that_is_not_an_advertisement()
    {
        var network = Start(new HouseAdSettings { Fill = 0, LoadSeconds = 0.25f });
        m_Host.RunSeconds(1);
        // Ready here means only that there is content to fetch. No ready event is sent, and Show
        // fails, so callers have to check the content's type.
        Assert.True(network.IsReady(VideoPlacements.Video));
        var content = network.GetPlacementContent(VideoPlacements.Video);
        Assert.NotNull(content);
        Assert.IsNotType<ShowAdPlacementContent>(content);
        Assert.Empty(m_Events);
        network.Show(VideoPlacements.Video);
        m_Host.RunFrame();
        Assert.Equal(["error " + HouseVideoNetwork.NotReadyMessage, "Failed video"], m_Events);
    }

    /// <summary>
    /// The columns are the game id, the test mode and the expected events. The last two rows differ
    /// only in test mode, which lets the video play in spite of the failure rate.
    /// </summary>
    public static TheoryData<string, bool, string[]> Failures => new()
    {
        { "", false, ["error " + HouseVideoNetwork.InvalidGameIdMessage] },
        { "game-id", false, ["error " + HouseVideoNetwork.PlaybackErrorMessage, "Failed rewardedVideo"] },
        { "game-id", true, ["start rewardedVideo", "Finished rewardedVideo"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_broken_game_id_or_show_reports_an_error_except_in_test_mode(string gameId, bool testMode, string[] events)
    {
        // A failure rate of 1 strikes when the video is shown, not when it loads. The zero
        // durations let a whole show fit into the two frames that follow.
        AdNetworks.Configure(new HouseAdSettings(), new HouseAdSettings { FailureRate = 1, LoadSeconds = 0, VideoSeconds = 0 });
        var network = AdNetworks.Video;
        network.AddListener(this);
        network.Initialize(gameId, testMode);
        m_Host.RunFrames(2);
        // A refused game id leaves the network uninitialised, so only the error from Initialize is
        // expected in that case.
        if (network.IsInitialized)
            network.Show(VideoPlacements.RewardedVideo);
        m_Host.RunFrames(2);
        // Ready events are left out because the rows describe only errors and shows.
        Assert.Equal(events, m_Events.Where(e => !e.StartsWith("ready", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_banner_shown_before_its_load_appears_when_loaded_and_hides()
    {
        var screen = new RecordingPresenter();
        var network = Start(new HouseAdSettings { LoadSeconds = 0.5f }, screen);
        // Show comes before the load is done and is remembered: the banner is absent at 0.3
        // seconds and appears by 0.6, once the 0.5 load has finished.
        network.Banner.Show(VideoPlacements.Banner);
        m_Host.RunSeconds(0.3f);
        Assert.Empty(screen.Banners);
        m_Host.RunSeconds(0.3f);
        Assert.True(network.Banner.IsLoaded);
        Assert.Equal(VideoPlacements.Banner, Assert.Single(screen.Banners).Placement);
        network.Banner.Hide();
        Assert.Empty(screen.Banners);
    }
}
