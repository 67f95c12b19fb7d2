/*
 * Keeps one banner strip for the video network and reconciles two things that may come in either
 * order: the strip being loaded and the caller wanting it on screen. Whichever comes second puts
 * it up. Once loaded, the strip is kept through Hide and reused by later shows.
 */
namespace Korvalis.Platform.Ads;

/// <summary>The video house network's banner: loaded once, shown on request at the bottom edge.</summary>
internal sealed class HouseVideoBanner(HouseVideoNetwork network) : IVideoBanner
{
    private BannerStrip? m_Strip;
    private bool m_Loading;
    /// <summary>
    /// Whether the caller wants the banner up, whatever the load has reached.
    /// </summary>
    private bool m_Wanted;
    private string m_Placement = VideoPlacements.Banner;

    public bool IsLoaded => m_Strip is not null;

    public void Load(string placementId)
    {
        // One strip is enough, so a call during or after a successful load is ignored, along with
        // its placement id. Before the network is initialised nothing is scheduled.
        if (m_Loading || m_Strip is not null || !network.IsInitialized)
            return;
        m_Loading = true;
        m_Placement = placementId;
        network.After(network.Settings.LoadSeconds, () =>
        {
            // Cleared before the fill is drawn, so that a later Load can try again after finding
            // nothing.
            m_Loading = false;
            if (!network.DrawFill())
                return;
            m_Strip = network.MakeStrip(m_Placement);
            // Hide may have been called during the load; the wish is read now, not when the load
            // began.
            if (m_Wanted)
                network.Presenter?.ShowBanner(m_Strip);
        });
    }

    public void Show(string placementId)
    {
        if (m_Wanted)
            return;
        m_Wanted = true;
        if (m_Strip is not null)
            network.Presenter?.ShowBanner(m_Strip);
        else
            Load(placementId);
    }

    public void Hide()
    {
        if (!m_Wanted)
            return;
        m_Wanted = false;
        if (m_Strip is not null)
            network.Presenter?.HideBanner(m_Strip);
    }
}
