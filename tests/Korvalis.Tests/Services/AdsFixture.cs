/*
 * Sets up the advertising tests and can act as the screen itself. The constructor overrides the
 * unit ids, configures both networks, supplies user data and only then takes the AdsManager. With
 * withScreen it becomes the presenter: it collects shows and banners, and a test ends a show by
 * calling Close on Current. Callbacks made by Record write their names into Calls in the order
 * they run.
 */
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Tests.Services;

/// <summary>A headless host with both house networks set up and the advertising service started.</summary>
internal sealed class AdsFixture : IDisposable, IAdPresenter
{
    public const string ApplicationId = "app-test";
    public const string SharedRewardUnit = "unit-reward";

    public AdsFixture(HouseAdSettings main, HouseAdSettings video, bool withScreen = false, string videoGameId = "game-test")
    {
        BuildSettings.Override(AdsSettings.ApplicationIdKey, ApplicationId);
        BuildSettings.Override(AdsSettings.BannerUnitKey, "unit-banner");
        BuildSettings.Override(AdsSettings.InterstitialUnitKey, "unit-interstitial");
        BuildSettings.Override(AdsSettings.DailyDoubleUnitKey, "unit-daily");
        BuildSettings.Override(AdsSettings.GameResultDoubleUnitKey, "unit-result");
        BuildSettings.Override(AdsSettings.RewardUnitKey, SharedRewardUnit);
        BuildSettings.Override(AdsSettings.PurchaseSkinUnitKey, "unit-skin");
        BuildSettings.Override(AdsSettings.VideoGameIdKey, videoGameId);
        // In seconds: the tests of the wait expect nothing at 9.9 s and the callback by 10.4 s.
        BuildSettings.Override(AdsSettings.FallbackWaitKey, "10");
        AdNetworks.Configure(main, video);
        if (withScreen)
            AdNetworks.Presenter = this;
        // WatchCount reads this object without a null check, so it has to exist before a test asks
        // for the count.
        AppManager.Instance!.userData = new UserData();
        Ads = AdsManager.Instance!;
    }

    /// <summary>
    /// The initializer runs before the constructor's body, so the host is up when the settings and
    /// managers are touched.
    /// </summary>
    public HeadlessHost Host { get; } = new();

    public AdsManager Ads { get; }

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Closed shows stay in the list, so its length tells how many were ever presented.
    /// </summary>
    public List<AdShow> Shows { get; } = [];

    /// <summary>
    /// Holds only the banners on screen, since a hidden one is taken out.
    /// </summary>
    public List<BannerStrip> Banners { get; } = [];

    public int WatchCount => AppManager.Instance!.userData!.watchAds;

    public bool EventNoCash => AppManager.Instance!.EventNoCash;

    public Action Record(string name) => () => Calls.Add(name);

    /// <summary>The show on screen now; fails when there is none.</summary>
    public AdShow Current => Shows.Count > 0 && !Shows[^1].IsClosed ? Shows[^1] : throw new InvalidOperationException("No advertisement is on screen.");

    public void Present(AdShow show) => Shows.Add(show);

    /// <summary>
    /// Nothing to remove: Current tells a finished show by IsClosed.
    /// </summary>
    public void Dismiss(AdShow show)
    {
    }

    public void ShowBanner(BannerStrip banner) => Banners.Add(banner);

    public void HideBanner(BannerStrip banner) => Banners.Remove(banner);

    public void Dispose() => Host.Dispose();
}
