/*
 * Runs one interstitial through load, show and close on top of the main network's timers and its
 * full-screen slot. A successful load sets a flag, a started show uses it up, and another load is
 * needed before the next show. Outcomes reach subscribers through posted events, so none is raised
 * before LoadAd or Show returns.
 */
namespace Korvalis.Platform.Ads;

/// <summary>An interstitial of the main house network: a full-screen card with a countdown, then a close button.</summary>
internal sealed class HouseInterstitialAd(HouseMainNetwork network, string adUnitId) : IInterstitialAd
{
    private int m_Load;
    private bool m_Loaded;
    private bool m_Destroyed;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public void LoadAd()
    {
        if (m_Destroyed)
            return;
        network.CancelLoad(m_Load);
        m_Load = network.StartLoad(failure =>
        {
            // Written only when the load ends: an advertisement loaded earlier stays showable
            // during a reload, but a failed reload discards it.
            m_Loaded = failure is null;
            if (failure is null)
                HouseMainNetwork.Post(() => OnAdLoaded?.Invoke());
            else
                HouseMainNetwork.Post(() => OnAdFailedToLoad?.Invoke(failure));
        });
    }

    public bool IsLoaded() => m_Loaded && !m_Destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            HouseMainNetwork.Post(() => OnAdFailedToShow?.Invoke(HouseMainNetwork.NotLoadedMessage));
            return;
        }
        // No Completed handler is given, since reaching the end pays nothing here; only closing
        // and clicking are reported.
        var handlers = new AdShowHandlers(
            Closed: _ => HouseMainNetwork.Post(() => OnAdClosed?.Invoke()),
            Clicked: _ => HouseMainNetwork.Post(() => OnAdLeavingApplication?.Invoke()));
        // Null means another show holds the screen. Returning before m_Loaded is cleared keeps the
        // advertisement, so Show can be tried again once the screen is free.
        if (network.Show(AdFormat.Interstitial, adUnitId, network.Settings.InterstitialSeconds, closableEarly: false, handlers) is null)
        {
            HouseMainNetwork.Post(() => OnAdFailedToShow?.Invoke(HouseMainNetwork.ScreenTakenMessage));
            return;
        }
        m_Loaded = false;
        HouseMainNetwork.Post(() => OnAdOpening?.Invoke());
    }

    public void Destroy()
    {
        // Cancelled so that the load's callback cannot set m_Loaded or post an outcome afterwards.
        network.CancelLoad(m_Load);
        m_Loaded = false;
        m_Destroyed = true;
    }
}
