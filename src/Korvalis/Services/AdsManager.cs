using System.Collections;
using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Timing;
using Korvalis.Platform.Ads;
using Korvalis.Profile;

namespace Korvalis.Services;

/// <summary>
/// The advertising service: a banner at the bottom of the screen, interstitials between
/// levels and rewarded videos whose reward the calling screen pays. The main network serves
/// them; when it has nothing ready the video network stands in ("video" for an interstitial,
/// "rewardedVideo" for a rewarded video, "banner" for the banner). Every advertisement watched
/// adds one to the profile's advertisement counter.
/// </summary>
/// <remarks>Both networks report on the main thread, so the callers' callbacks, which change
/// the profile and the screens, run there too. The service never reads the profile's no-ads
/// flag: the screens that show interstitials test it themselves.
/// <para>One full-screen show at a time: from the call that asks for it until it ends for its
/// caller, a show owns the callbacks. A show asked for meanwhile is refused and ends for its own
/// caller at once as one that could not be shown, so every caller hears back exactly once and
/// no show pays another's callback.</para></remarks>
public class AdsManager : Singleton<AdsManager>, IVideoAdsListener
{
    private IBannerView? m_BannerView;
    private IRewardedVideoAd? m_RewardBasedVideo;
    private IInterstitialAd? m_Interstitial;
    private AdsType m_LastType;
    private Action? m_Callback;
    private Action? m_CloseCallback;
    private bool _next;
    private bool m_ShowRunning;
    private IMainAdNetwork? m_MainNetwork;
    private IVideoAdNetwork? m_VideoNetwork;

    /// <summary>False from the start of a show, true once it has counted as watched.</summary>
    public bool WatchAdsDone { get; private set; }

    /// <summary>Whether the main network holds a loaded rewarded video.</summary>
    public bool IsVideoLoaded => m_RewardBasedVideo is not null && m_RewardBasedVideo.IsLoaded();

    /// <summary>Whether an interstitial exists and has loaded.</summary>
    public bool IsInterstitialLoaded => m_Interstitial is not null && m_Interstitial.IsLoaded();

    private IMainAdNetwork MainNetwork => m_MainNetwork ?? throw new InvalidOperationException("The advertising service is not initialised.");

    private IVideoAdNetwork VideoNetwork => m_VideoNetwork ?? throw new InvalidOperationException("The advertising service is not initialised.");

    public override void Init()
    {
        base.Init();
        m_Callback = null;
        m_CloseCallback = null;
        AdsSettings.ConfigureNetworks();
        m_VideoNetwork = AdNetworks.Video;
        m_VideoNetwork.AddListener(this);
        m_VideoNetwork.Initialize(BuildSettings.Get(AdsSettings.VideoGameIdKey), testMode: false);
        Log.Info("Initializing the ads network.");
        m_MainNetwork = AdNetworks.Main;
        m_MainNetwork.Initialize(BuildSettings.Get(AdsSettings.ApplicationIdKey));
        Log.Info("The ads network is initialized.");
        m_RewardBasedVideo = m_MainNetwork.RewardedVideo;
        m_RewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        m_RewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        m_RewardBasedVideo.OnAdFailedToShow += HandleRewardBasedVideoFailedToShow;
        m_RewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        m_RewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        m_RewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        m_RewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        m_RewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>Loads the banner, then the interstitial, then the video for Gems, each after the one before has loaded.</summary>
    public void LoadAllAds() => StartCoroutine(coLoadAllAds());

    public void RequestBanner()
    {
        if (m_BannerView is not null)
        {
            _next = true;
            return;
        }
        m_BannerView = MainNetwork.CreateBanner(BuildSettings.Get(AdsSettings.BannerUnitKey), AdSize.Banner, AdPosition.Bottom);
        m_BannerView.OnAdLoaded += HandleBannerLoaded;
        m_BannerView.OnAdFailedToLoad += HandleBannerFailedToLoad;
        m_BannerView.OnAdOpening += HandleBannerOpened;
        m_BannerView.OnAdClosed += HandleBannerClosed;
        m_BannerView.OnAdLeavingApplication += HandleBannerLeavingApplication;
        m_BannerView.LoadAd();
    }

    /// <summary>Replaces the interstitial with a new one and loads it; one loaded and not yet shown is thrown away.</summary>
    public void RequestInterstitial()
    {
        m_Interstitial?.Destroy();
        m_Interstitial = MainNetwork.CreateInterstitial(BuildSettings.Get(AdsSettings.InterstitialUnitKey));
        m_Interstitial.OnAdLoaded += HandleAdLoaded;
        m_Interstitial.OnAdFailedToLoad += HandleFailedToReceiveAd;
        m_Interstitial.OnAdFailedToShow += HandleAdFailedToShow;
        m_Interstitial.OnAdOpening += HandleAdOpened;
        m_Interstitial.OnAdClosed += HandleAdClosed;
        m_Interstitial.OnAdLeavingApplication += HandleAdLeavingApplication;
        m_Interstitial.LoadAd();
    }

    /// <summary>Loads the rewarded video for a purpose; the video shown next is the one loaded last.</summary>
    public void RequestRewardBasedVideo(AdsType type)
    {
        m_LastType = type;
        m_RewardBasedVideo?.LoadAd(AdsSettings.RewardedUnitId(type));
    }

    /// <summary>Shows an interstitial, or the video network's "video" when none is loaded;
    /// <paramref name="callback"/> runs when it is over.</summary>
    public void InterstitialShow(Action? callback)
    {
        if (!BeginShow(callback, null, callback))
            return;
        if (IsInterstitialLoaded)
            m_Interstitial!.Show();
        else
            StartCoroutine(ShowAdWhenReady());
    }

    /// <summary>Shows a rewarded video, or the video network's "rewardedVideo" when none is loaded;
    /// <paramref name="callback"/> runs when the reward is earned, <paramref name="closeCallback"/>
    /// when the video closes or cannot be shown.</summary>
    public void RewardBasedVideoShow(Action? callback, Action? closeCallback = null)
    {
        if (!BeginShow(callback, closeCallback, closeCallback))
            return;
        if (IsVideoLoaded)
            m_RewardBasedVideo!.Show();
        else
            StartCoroutine(WaitForRewardedAd());
    }

    public void SetCallback(Action? callback) => m_Callback = callback;

    /// <summary>Shows a rewarded video of the video network, whatever the main network holds.</summary>
    public void VideoAdsShow(Action? callback, Action? closeCallback)
    {
        if (BeginShow(callback, closeCallback, closeCallback))
            StartCoroutine(WaitForRewardedAd());
    }

    /// <summary>Shows the video network's "video" in place of an interstitial, whatever the main network holds.</summary>
    public void VideoAdsVideoShow(Action? callback)
    {
        if (BeginShow(callback, null, callback))
            StartCoroutine(ShowAdWhenReady());
    }

    public virtual void OnVideoAdsReady(string placementId)
    {
    }

    public virtual void OnVideoAdsDidError(string message)
    {
    }

    public virtual void OnVideoAdsDidStart(string placementId)
    {
    }

    public virtual void OnVideoAdsDidFinish(string placementId, ShowResult showResult)
    {
        switch (showResult)
        {
            case ShowResult.Failed:
                Log.Warning("The ad did not finish due to an error.");
                EndFailedShow(placementId);
                break;
            case ShowResult.Skipped:
                if (placementId != VideoPlacements.Video)
                {
                    EndShow();
                    break;
                }
                WatchAdsDone = true;
                AddWatchAdsCount();
                EndShow().Callback?.Invoke();
                break;
            case ShowResult.Finished:
                WatchAdsDone = true;
                var (callback, closeCallback) = EndShow();
                callback?.Invoke();
                closeCallback?.Invoke();
                AddWatchAdsCount();
                break;
        }
    }

    /// <summary>A show of the video network that broke ends for its caller as one that could not be
    /// shown: the "video" stand-in is over without an advertisement watched (so the event level
    /// drops no cash), the "rewardedVideo" stand-in closes without its reward.</summary>
    private void EndFailedShow(string placementId)
    {
        if (placementId == VideoPlacements.Video)
        {
            WatchAdsDone = false;
            SetEventNoCash(true);
            EndShow().Callback?.Invoke();
        }
        else if (placementId == VideoPlacements.RewardedVideo)
        {
            EndShow().CloseCallback?.Invoke();
        }
    }

    /// <summary>
    /// Starts a full-screen show for a caller, unless another one is running: then this one is
    /// refused, <paramref name="whenRefused"/> runs at once (while <see cref="WatchAdsDone"/>
    /// reads false, since nothing was watched for this caller) and the running show keeps its
    /// callbacks.
    /// </summary>
    /// <returns>True when the show is started.</returns>
    private bool BeginShow(Action? callback, Action? closeCallback, Action? whenRefused)
    {
        if (m_ShowRunning)
        {
            Log.Warning("An advertisement is already being shown; the new one is refused.");
            bool watched = WatchAdsDone;
            WatchAdsDone = false;
            try
            {
                whenRefused?.Invoke();
            }
            finally
            {
                WatchAdsDone = watched;
            }
            return false;
        }
        m_ShowRunning = true;
        WatchAdsDone = false;
        m_Callback = callback;
        m_CloseCallback = closeCallback;
        return true;
    }

    /// <summary>Ends the running show: the next one may start, and the callbacks it still held are handed back to run.</summary>
    private (Action? Callback, Action? CloseCallback) EndShow()
    {
        var callbacks = (m_Callback, m_CloseCallback);
        m_Callback = null;
        m_CloseCallback = null;
        m_ShowRunning = false;
        return callbacks;
    }

    private IEnumerator coLoadAllAds()
    {
        _next = false;
        RequestBanner();
        while (!_next)
            yield return new WaitForSecondsRealtime(0.5f);
        _next = false;
        RequestInterstitial();
        while (!_next)
            yield return new WaitForSecondsRealtime(0.5f);
        _next = false;
        RequestRewardBasedVideo(AdsType.REWARD_ADS);
    }

    private IEnumerator ShowAdWhenReady()
    {
        float waited = 0;
        float limit = AdsSettings.FallbackWaitSeconds;
        while (!VideoNetwork.IsReady(VideoPlacements.Video) && (limit <= 0 || waited < limit))
        {
            yield return new WaitForSecondsRealtime(0.25f);
            waited += 0.25f;
        }
        if (VideoNetwork.GetPlacementContent(VideoPlacements.Video) is ShowAdPlacementContent ad)
        {
            SetEventNoCash(false);
            ad.Show();
            WatchAdsDone = true;
            yield break;
        }
        SetEventNoCash(true);
        EndShow().Callback?.Invoke();
    }

    private IEnumerator WaitForRewardedAd()
    {
        float limit = AdsSettings.FallbackWaitSeconds;
        float started = Time.UnscaledTime;
        while (!VideoNetwork.IsReady(VideoPlacements.RewardedVideo) && (limit <= 0 || Time.UnscaledTime - started < limit))
            yield return null;
        if (VideoNetwork.GetPlacementContent(VideoPlacements.RewardedVideo) is ShowAdPlacementContent ad)
        {
            ad.Show();
            yield break;
        }
        EndShow().CloseCallback?.Invoke();
    }

    private IEnumerator VideoAdsBannerShow()
    {
        while (!VideoNetwork.IsReady(VideoPlacements.Banner))
            yield return new WaitForSecondsRealtime(0.5f);
        VideoNetwork.Banner.Load(VideoPlacements.Banner);
        yield return new WaitForSecondsRealtime(1f);
        if (!VideoNetwork.Banner.IsLoaded)
            yield return new WaitForSecondsRealtime(0.5f);
        VideoNetwork.Banner.Show(VideoPlacements.Banner);
    }

    private Action? TakeCallback()
    {
        var callback = m_Callback;
        m_Callback = null;
        return callback;
    }

    private static void AddWatchAdsCount() => AppManager.Instance?.AddWatchAdsCount(1);

    private static void SetEventNoCash(bool value)
    {
        var app = AppManager.Instance;
        if (app is not null)
            app.EventNoCash = value;
    }

    private void HandleRewardBasedVideoLoaded()
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        _next = true;
    }

    private void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    private void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");

    private void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        TakeCallback()?.Invoke();
        AddWatchAdsCount();
        WatchAdsDone = true;
    }

    private void HandleRewardBasedVideoFailedToShow(string message)
    {
        Log.Warning("The rewarded video could not be shown: " + message);
        EndShow().CloseCallback?.Invoke();
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log.Info("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo(m_LastType);
        EndShow().CloseCallback?.Invoke();
    }

    private void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");

    private void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        _next = true;
    }

    private void HandleFailedToReceiveAd(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");

    private void HandleAdFailedToShow(string message)
    {
        Log.Warning("The interstitial could not be shown: " + message);
        EndShow().Callback?.Invoke();
    }

    private void HandleAdClosed()
    {
        Log.Info("HandleAdClosed event received");
        RequestInterstitial();
        EndShow().Callback?.Invoke();
        AddWatchAdsCount();
        WatchAdsDone = true;
    }

    private void HandleAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    private void HandleBannerLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        _next = true;
    }

    private void HandleBannerFailedToLoad(string message)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        m_BannerView?.Destroy();
        m_BannerView = null;
        StartCoroutine(VideoAdsBannerShow());
        _next = true;
    }

    private void HandleBannerOpened() => Log.Info("HandleAdOpened event received");

    private void HandleBannerClosed() => Log.Info("HandleAdClosed event received");

    private void HandleBannerLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");
}
