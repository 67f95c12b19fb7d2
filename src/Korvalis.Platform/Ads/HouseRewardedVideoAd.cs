/*
 * Holds at most one loaded rewarded video and turns the network's show callbacks into posted
 * events. The ad unit id doubles as the loaded flag: LoadAd clears it, a successful load sets it,
 * and a started show clears it again. The reward hangs on the show's Completed callback alone, so
 * closing early raises only the closed event.
 */
namespace Korvalis.Platform.Ads;

/// <summary>
/// The main house network's rewarded-video object: a video with a progress bar that pays its
/// reward when it reaches the end; closed before that, it pays nothing.
/// </summary>
internal sealed class HouseRewardedVideoAd(HouseMainNetwork network) : IRewardedVideoAd
{
    /// <summary>What every house video grants; the caller decides what the reward is worth.</summary>
    public static readonly AdReward Reward = new("reward", 1);

    private int m_Load;
    /// <summary>
    /// Unit whose video is ready to show, or null when none is.
    /// </summary>
    private string? m_LoadedUnit;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnAdOpening;

    public event Action? OnAdStarted;

    public event Action<AdReward>? OnAdRewarded;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public void LoadAd(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        network.CancelLoad(m_Load);
        // Cleared at once, not when the load ends, so a video for the previous unit cannot be
        // shown while the new one loads.
        m_LoadedUnit = null;
        m_Load = network.StartLoad(failure =>
        {
            if (failure is null)
            {
                m_LoadedUnit = adUnitId;
                HouseMainNetwork.Post(() => OnAdLoaded?.Invoke());
            }
            else
            {
                HouseMainNetwork.Post(() => OnAdFailedToLoad?.Invoke(failure));
            }
        });
    }

    public bool IsLoaded() => m_LoadedUnit is not null;

    public void Show()
    {
        if (m_LoadedUnit is null)
        {
            HouseMainNetwork.Post(() => OnAdFailedToShow?.Invoke(HouseMainNetwork.NotLoadedMessage));
            return;
        }
        // At the end of the video the network calls Completed before it closes the show, so
        // OnAdRewarded is queued ahead of OnAdClosed.
        var handlers = new AdShowHandlers(
            Closed: _ => HouseMainNetwork.Post(() => OnAdClosed?.Invoke()),
            Completed: _ => HouseMainNetwork.Post(() => OnAdRewarded?.Invoke(Reward)),
            Clicked: _ => HouseMainNetwork.Post(() => OnAdLeavingApplication?.Invoke()));
        // When the screen is taken the unit is kept, and the same video can be shown later without
        // another load.
        if (network.Show(AdFormat.RewardedVideo, m_LoadedUnit, network.Settings.VideoSeconds, closableEarly: true, handlers) is null)
        {
            HouseMainNetwork.Post(() => OnAdFailedToShow?.Invoke(HouseMainNetwork.ScreenTakenMessage));
            return;
        }
        m_LoadedUnit = null;
        // Posted together so that OnAdStarted directly follows OnAdOpening.
        HouseMainNetwork.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
        });
    }
}
