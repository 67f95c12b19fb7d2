using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;

namespace Korvalis.Services.Ads;

/// <summary>
/// The screens of the house-ad networks, on two UI roots above every other interface and
/// kept across scene loads: the full-screen show (<see cref="AdShowView"/>), whose touch
/// blocker covers the whole window so that no tap reaches the game or a widget under it,
/// and the banner strip under the field (<see cref="AdBannerView"/>), which keeps
/// <see cref="AdLayout.BannerUp"/> raised while it is on screen.
/// </summary>
public sealed class AdScreens : IAdPresenter
{
    /// <summary>Draw order of the full-screen show: above everything.</summary>
    public const int ShowDrawOrder = 1_000_000;

    /// <summary>Draw order of the banner: above the interfaces of the scenes, under the show.</summary>
    public const int BannerDrawOrder = 999_000;

    private readonly List<BannerStrip> m_Banners = [];

    private AdScreens(AdShowView showView, AdBannerView bannerView)
    {
        ShowView = showView;
        BannerView = bannerView;
    }

    public AdShowView ShowView { get; }

    public AdBannerView BannerView { get; }

    /// <summary>The full-screen show on screen, or null.</summary>
    public AdShow? Show => ShowView.Show;

    /// <summary>The banner on screen (the last one shown), or null.</summary>
    public BannerStrip? Banner => m_Banners.Count > 0 ? m_Banners[^1] : null;

    /// <summary>Makes the screens in the current runtime and hands them to both networks.</summary>
    public static AdScreens Install()
    {
        var show = MakeRoot<AdShowView>("Ad Screen", ShowDrawOrder);
        var banner = MakeRoot<AdBannerView>("Ad Banner", BannerDrawOrder);
        show.Build(show.GetComponent<UIRoot>()!);
        banner.Build(banner.GetComponent<UIRoot>()!);
        var screens = new AdScreens(show, banner);
        AdNetworks.Presenter = screens;
        return screens;
    }

    public void Present(AdShow show)
    {
        ArgumentNullException.ThrowIfNull(show);
        ShowView.Bind(show);
        ShowView.GameObject.SetActive(true);
    }

    public void Dismiss(AdShow show)
    {
        if (ShowView.Show != show)
            return;
        ShowView.Unbind();
        ShowView.GameObject.SetActive(false);
    }

    public void ShowBanner(BannerStrip banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        m_Banners.Remove(banner);
        m_Banners.Add(banner);
        RefreshBanner();
    }

    public void HideBanner(BannerStrip banner)
    {
        if (m_Banners.Remove(banner))
            RefreshBanner();
    }

    private void RefreshBanner()
    {
        if (Banner is { } top)
            BannerView.Bind(top);
        else
            BannerView.Unbind();
        BannerView.GameObject.SetActive(Banner is not null);
        AdLayout.BannerUp = Banner is not null;
    }

    private static T MakeRoot<T>(string name, int drawOrder) where T : Behaviour, new()
    {
        var root = UIRoot.Create(name, drawOrder: drawOrder);
        root.CoversWindow = true;
        GameObject.DontDestroyOnLoad(root.GameObject);
        var view = root.GameObject.AddComponent<T>();
        root.GameObject.SetActive(false);
        return view;
    }
}
