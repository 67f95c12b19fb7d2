/*
 * Loads, shows and hides one banner strip, with every event posted to the main-thread queue
 * instead of raised inside the call. A load ends in OnLoadDone, which builds the strip and hands
 * it to the presenter unless the banner is hidden. Hidden state and loaded strip are tracked
 * apart, so Show and Hide also work before a load has ended.
 */
namespace Korvalis.Platform.Ads;

/// <summary>A banner of the main house network: a strip on screen from its load until hidden or destroyed.</summary>
internal sealed class HouseBannerView(HouseMainNetwork network, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    private BannerStrip? m_Strip;
    /// <summary>
    /// Timer id of the latest load. Ids start at 1, so cancelling the initial 0 matches nothing.
    /// </summary>
    private int m_Load;
    private bool m_Hidden;
    private bool m_Destroyed;

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public bool IsLoaded => m_Strip is not null;

    public void LoadAd()
    {
        if (m_Destroyed)
            return;
        // Drops a load still waiting, so two quick calls give one outcome, timed from the second.
        network.CancelLoad(m_Load);
        m_Load = network.StartLoad(OnLoadDone);
    }

    public void Show()
    {
        if (m_Destroyed || !m_Hidden)
            return;
        m_Hidden = false;
        if (m_Strip is not null)
            network.Presenter?.ShowBanner(m_Strip);
    }

    public void Hide()
    {
        if (m_Destroyed || m_Hidden)
            return;
        // Set even without a strip: a load ending later then builds its strip but leaves it off
        // screen until Show.
        m_Hidden = true;
        if (m_Strip is not null)
            network.Presenter?.HideBanner(m_Strip);
    }

    public void Destroy()
    {
        if (m_Destroyed)
            return;
        // Without this, a waiting load could put a strip up after the banner is destroyed.
        network.CancelLoad(m_Load);
        if (m_Strip is not null && !m_Hidden)
            network.Presenter?.HideBanner(m_Strip);
        m_Strip = null;
        m_Destroyed = true;
    }

    private void OnLoadDone(string? failure)
    {
        // A failed reload returns before touching m_Strip, so an earlier strip stays in place.
        if (failure is not null)
        {
            HouseMainNetwork.Post(() => OnAdFailedToLoad?.Invoke(failure));
            return;
        }
        // The old strip must leave the screen before m_Strip is overwritten, as Hide and Destroy
        // reach only the strip held there.
        if (m_Strip is not null && !m_Hidden)
            network.Presenter?.HideBanner(m_Strip);
        m_Strip = network.MakeStrip(adUnitId, size, position, OnClick);
        if (!m_Hidden)
            network.Presenter?.ShowBanner(m_Strip);
        HouseMainNetwork.Post(() => OnAdLoaded?.Invoke());
    }

    private void OnClick()
    {
        // One posted action raises all three, which keeps their order and lets nothing else in the
        // queue run between them.
        HouseMainNetwork.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdLeavingApplication?.Invoke();
            OnAdClosed?.Invoke();
        });
    }
}
