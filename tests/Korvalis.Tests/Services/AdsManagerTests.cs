/*
 * Tests how the advertising service runs its callers' callbacks, counts watched shows and falls
 * back from the main network to the video network. Each test builds an AdsFixture with one
 * HouseAdSettings per network, advances simulated time past the load and show durations, and
 * compares Calls, WatchCount and the service's flags. With a screen a show waits for Close;
 * without one it ends by itself. Callbacks caused by closing are checked after at least one more
 * frame.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Profile;
using Korvalis.Platform.Ads;
using Korvalis.Services;

namespace Korvalis.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// A load takes 0.5 s, hence the many waits of 0.6 s; 2.1 s and 3.1 s run just past the
    /// interstitial and the video.
    /// </summary>
    private static readonly HouseAdSettings Quick = new() { LoadSeconds = 0.5f, InterstitialSeconds = 2, VideoSeconds = 3 };
    private static readonly HouseAdSettings Empty = new() { Fill = 0, LoadSeconds = 0.5f };

    [Fact]
    public void A_loaded_interstitial_runs_its_callback_once_at_close_counts_and_loads_the_next()
    {
        using var f = new AdsFixture(Quick, Quick, withScreen: true);
        f.Ads.RequestInterstitial();
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Ads.IsInterstitialLoaded);

        f.Ads.InterstitialShow(f.Record("over"));
        Assert.False(f.Ads.WatchAdsDone);
        // The 2 s are over, yet the callback must wait until the show on the fixture's screen is
        // closed.
        f.Host.RunSeconds(2.1f);
        Assert.Empty(f.Calls);
        f.Current.Close();
        f.Host.RunFrame();
        Assert.Equal(["over"], f.Calls);
        Assert.Equal(1, f.WatchCount);
        Assert.True(f.Ads.WatchAdsDone);
        // The shown interstitial is used up. The next one is loaded without a request and is ready
        // 0.5 s later.
        Assert.False(f.Ads.IsInterstitialLoaded);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Ads.IsInterstitialLoaded);
        f.Host.RunSeconds(5);
        Assert.Equal(["over"], f.Calls);
    }

    [Fact]
    public void Without_an_interstitial_and_nothing_to_show_the_callback_runs_when_video_is_ready_without_counting()
    {
        using var f = new AdsFixture(Empty, Empty);
        f.Ads.InterstitialShow(f.Record("over"));
        // The networks answer after 0.5 s: at 0.4 s the caller still waits, and at 0.8 s it has
        // been released. Nothing was watched, so the count stays 0 and EventNoCash is set.
        f.Host.RunSeconds(0.4f);
        Assert.Empty(f.Calls);
        Assert.False(f.EventNoCash);
        f.Host.RunSeconds(0.4f);
        Assert.Equal(["over"], f.Calls);
        Assert.True(f.EventNoCash);
        Assert.Equal(0, f.WatchCount);
    }

    public static TheoryData<string, double, string[], int> InterstitialStandIns => new()
    {
        { "finished", 0, ["over"], 1 },
        { "skipped", 0, ["over"], 1 },
        { "failed", 1, ["over"], 0 },
    };

    /// <summary>A stand-in that broke was not watched: the event level it leads to drops no cash.</summary>
    [Theory]
    [MemberData(nameof(InterstitialStandIns))]
    public void The_video_stand_in_for_an_interstitial_ends_for_its_caller_however_it_ends(string ending, double failureRate, string[] calls, int counted)
    {
        using var f = new AdsFixture(Empty, Quick with { FailureRate = failureRate }, withScreen: true);
        f.Host.RunSeconds(0.6f);
        f.Ads.InterstitialShow(f.Record("over"));
        f.Host.RunSeconds(0.3f);
        if (ending == "finished")
            f.Host.RunSeconds(2);
        if (ending != "failed")
        {
            Assert.True(f.Ads.WatchAdsDone);
            Assert.False(f.EventNoCash);
            f.Current.Close();
        }
        f.Host.RunFrames(2);
        Assert.Equal(calls, f.Calls);
        Assert.Equal(counted, f.WatchCount);
        Assert.Equal(ending != "failed", f.Ads.WatchAdsDone);
        Assert.Equal(ending == "failed", f.EventNoCash);
    }

    [Fact]
    public void A_show_asked_for_while_another_runs_ends_at_once_for_its_own_caller_and_the_first_keeps_its_callbacks()
    {
        using var f = new AdsFixture(Quick, Quick, withScreen: true);
        f.Ads.RequestRewardBasedVideo(AdsType.GAMERESULT_DOUBLE);
        f.Ads.RequestInterstitial();
        f.Host.RunSeconds(0.6f);
        // Holds the value of WatchAdsDone that a refused caller sees inside its own callback.
        var watchedWhenRefused = new List<bool>();
        Action refusedClose(string name) => () =>
        {
            f.Calls.Add(name);
            watchedWhenRefused.Add(f.Ads.WatchAdsDone);
        };

        f.Ads.RewardBasedVideoShow(f.Record("reward 1"), f.Record("close 1"));
        f.Host.RunFrame();
        f.Ads.RewardBasedVideoShow(f.Record("reward 2"), refusedClose("close 2"));
        f.Ads.InterstitialShow(f.Record("over 3"));
        // No frame has run since the refusals, so they are answered within the call itself, and
        // the refused video gets its close callback without a reward.
        Assert.Equal(["close 2", "over 3"], f.Calls);

        f.Host.RunSeconds(3.1f);
        // The first video has reached its reward but is still open. The refused fourth call must
        // see false in its callback, yet the flag has to be true again afterwards for the first
        // caller.
        Assert.True(f.Ads.WatchAdsDone);
        f.Ads.RewardBasedVideoShow(f.Record("reward 4"), refusedClose("close 4"));
        Assert.True(f.Ads.WatchAdsDone);
        f.Current.Close();
        f.Host.RunFrames(2);

        // Reward 1 stands before close 4 because the reward is paid when it is reached, not when
        // the video closes.
        Assert.Equal(["close 2", "over 3", "reward 1", "close 4", "close 1"], f.Calls);
        Assert.Equal([false, false], watchedWhenRefused);
        Assert.Single(f.Shows);
        Assert.Equal(1, f.WatchCount);

        // A refusal must not block later shows: with the first one closed, the interstitial loaded
        // at the start can run.
        f.Ads.InterstitialShow(f.Record("over 5"));
        f.Host.RunSeconds(2.1f);
        f.Current.Close();
        f.Host.RunFrames(2);
        Assert.Equal("over 5", f.Calls[^1]);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_reward_pays_then_closes_counts_once_and_reloads_its_purpose()
    {
        using var f = new AdsFixture(Quick, Quick);
        f.Ads.RequestRewardBasedVideo(AdsType.GAMERESULT_DOUBLE);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Ads.IsVideoLoaded);
        f.Ads.RewardBasedVideoShow(f.Record("reward"), f.Record("close"));
        Assert.False(f.Ads.IsVideoLoaded);
        // There is no screen here, so the video closes by itself after its 3 s, and both callbacks
        // have run without a call to Close.
        f.Host.RunSeconds(3.1f);
        Assert.Equal(["reward", "close"], f.Calls);
        Assert.Equal(1, f.WatchCount);
        Assert.True(f.Ads.WatchAdsDone);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Ads.IsVideoLoaded);
        // A null reward callback is accepted. The placement shows that the automatic reload kept
        // the purpose of the first request.
        f.Ads.RewardBasedVideoShow(null);
        Assert.Equal("unit-result", AdNetworks.Main.CurrentShow!.Placement);
    }

    [Fact]
    public void A_rewarded_video_closed_early_runs_only_its_close_callback_and_counts_nothing()
    {
        using var f = new AdsFixture(Quick, Quick, withScreen: true);
        f.Ads.RequestRewardBasedVideo(AdsType.DAILY_DOUBLE);
        f.Host.RunSeconds(0.6f);
        f.Ads.RewardBasedVideoShow(f.Record("reward"), f.Record("close"));
        f.Host.RunSeconds(1);
        f.Current.Close();
        // Runs beyond the video's full 3 s to show that closing after 1 s cancels the reward
        // instead of delaying it.
        f.Host.RunSeconds(3);
        Assert.Equal(["close"], f.Calls);
        Assert.Equal(0, f.WatchCount);
        Assert.False(f.Ads.WatchAdsDone);
    }

    public static TheoryData<string, HouseAdSettings, string[], int> RewardedStandIns => new()
    {
        { "nothing to show", Empty, ["close"], 0 },
        { "finished", Quick, ["reward", "close"], 1 },
        { "skipped", Quick, [], 0 },
        { "failed", Quick with { FailureRate = 1 }, ["close"], 0 },
    };

    [Theory]
    [MemberData(nameof(RewardedStandIns))]
    public void The_video_stand_in_for_a_rewarded_video(string ending, HouseAdSettings video, string[] calls, int counted)
    {
        using var f = new AdsFixture(Empty, video, withScreen: true);
        f.Ads.RewardBasedVideoShow(f.Record("reward"), f.Record("close"));
        // The show is asked for before anything has loaded. The video is ready at 0.5 s, so it is
        // on screen by 0.6 s, and 3 s more take it past its end at 3.5 s.
        f.Host.RunSeconds(0.6f);
        if (ending == "finished")
            f.Host.RunSeconds(3);
        if (ending is "finished" or "skipped")
            f.Current.Close();
        f.Host.RunFrames(2);
        Assert.Equal(calls, f.Calls);
        Assert.Equal(counted, f.WatchCount);
    }

    [Theory]
    [InlineData(true, "close")]
    [InlineData(false, "over")]
    public void A_video_network_that_never_gets_ready_is_given_up_after_the_wait_setting(bool rewarded, string call)
    {
        using var f = new AdsFixture(Empty, Quick, videoGameId: "");
        if (rewarded)
            f.Ads.RewardBasedVideoShow(f.Record("reward"), f.Record("close"));
        else
            f.Ads.InterstitialShow(f.Record("over"));
        // The wait is 10 s, so nothing may happen at 9.9 s and the callback must have run by 10.4
        // s. The last assert confirms that the network never became ready.
        f.Host.RunSeconds(9.9f);
        Assert.Empty(f.Calls);
        f.Host.RunSeconds(0.5f);
        Assert.Equal([call], f.Calls);
        Assert.False(AdNetworks.Video.IsInitialized);
    }

    [Fact]
    public void A_skipped_rewarded_stand_in_leaves_no_close_callback_for_a_later_interstitial()
    {
        using var f = new AdsFixture(Empty, Quick, withScreen: true);
        f.Host.RunSeconds(0.6f);
        f.Ads.RewardBasedVideoShow(f.Record("reward"), f.Record("close"));
        f.Host.RunFrame();
        f.Current.Close();
        f.Host.RunSeconds(0.6f);
        f.Ads.InterstitialShow(f.Record("over"));
        f.Host.RunSeconds(2.5f);
        f.Current.Close();
        f.Host.RunFrames(2);
        Assert.Equal(["over"], f.Calls);
    }

    /// <summary>
    /// LEVEL_OPEN, REWARD_ADS and a value outside the enum, 9, share one unit.
    /// </summary>
    public static TheoryData<AdsType, string> RewardedUnits => new()
    {
        { AdsType.DAILY_DOUBLE, "unit-daily" },
        { AdsType.GAMERESULT_DOUBLE, "unit-result" },
        { AdsType.LEVEL_OPEN, AdsFixture.SharedRewardUnit },
        { AdsType.REWARD_ADS, AdsFixture.SharedRewardUnit },
        { AdsType.PURCHASE_SKIN, "unit-skin" },
        { (AdsType)9, AdsFixture.SharedRewardUnit },
    };

    [Theory]
    [MemberData(nameof(RewardedUnits))]
    public void Each_purpose_loads_its_rewarded_unit(AdsType type, string unit)
    {
        using var f = new AdsFixture(Quick, Quick, withScreen: true);
        f.Ads.RequestRewardBasedVideo(type);
        f.Host.RunSeconds(0.6f);
        f.Ads.RewardBasedVideoShow(null);
        Assert.Equal(unit, f.Current.Placement);
    }

    [Fact]
    public void Loading_everything_goes_banner_interstitial_video_and_skips_a_banner_that_exists()
    {
        using var f = new AdsFixture(Quick, Quick, withScreen: true);
        f.Ads.LoadAllAds();
        // Three loads of 0.5 s take 1.5 s even one after another, so 3 s are plenty.
        f.Host.RunSeconds(3);
        Assert.Equal("unit-banner", Assert.Single(f.Banners).Placement);
        Assert.True(f.Ads.IsInterstitialLoaded);
        Assert.True(f.Ads.IsVideoLoaded);

        f.Ads.LoadAllAds();
        // The second call requests a fresh interstitial, so it is not ready at once, whereas the
        // banner is kept and stays the only one.
        Assert.False(f.Ads.IsInterstitialLoaded);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Ads.IsInterstitialLoaded);
        Assert.Single(f.Banners);
    }

    [Fact]
    public void A_failing_banner_hands_over_to_the_video_banner_and_loading_goes_on_until_the_interstitial_never_loads()
    {
        using var f = new AdsFixture(Quick with { FailureRate = 1 }, Quick, withScreen: true);
        using var log = Log.Capture();
        f.Ads.LoadAllAds();
        f.Host.RunSeconds(4);
        Assert.Equal(VideoPlacements.Banner, Assert.Single(f.Banners).Placement);
        // Two failures, for the banner and the interstitial. The absence of rewarded video
        // messages shows that loading stopped before that step.
        Assert.Equal(2, log.Count("HandleFailedToReceiveAd event received with message: " + HouseMainNetwork.ErrorMessage));
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("AdsFallbackWaitSeconds")]
    [InlineData("AdsMainLoadSeconds")]
    [InlineData("AdsMainInterstitialSeconds")]
    [InlineData("AdsMainVideoSeconds")]
    [InlineData("AdsVideoLoadSeconds")]
    [InlineData("AdsVideoInterstitialSeconds")]
    [InlineData("AdsVideoVideoSeconds")]
    public void Every_advertising_duration_takes_a_fraction_of_a_second_from_the_command_line(string key)
    {
        using var host = new HeadlessHost();
        // Null means that the override is accepted; any text would be a complaint about the value.
        Assert.Null(Korvalis.Core.BuildSettings.CheckOverride(key, "0.5"));
    }

    [Fact]
    public void The_shipped_settings_name_every_id_and_start_both_networks()
    {
        using var host = new HeadlessHost();
        AppManager.Instance!.userData = new UserData();
        using var log = Log.Capture();
        var ads = AdsManager.Instance!;
        // Walks the whole enum, so a purpose added without a unit id fails here.
        foreach (AdsType type in Enum.GetValues<AdsType>())
            Assert.False(string.IsNullOrWhiteSpace(AdsSettings.RewardedUnitId(type)));
        ads.LoadAllAds();
        host.RunSeconds(10);
        Assert.True(AdNetworks.Main.IsInitialized);
        Assert.True(AdNetworks.Video.IsInitialized);
        Assert.Equal(0, Log.ErrorCount);
        // Either answer to a load will do: the test asks only that the network responded, not that
        // it had something to show.
        Assert.Contains(log.Messages, m => m.StartsWith("HandleAdLoaded", StringComparison.Ordinal) || m.StartsWith("HandleFailedToReceiveAd", StringComparison.Ordinal));
    }
}
