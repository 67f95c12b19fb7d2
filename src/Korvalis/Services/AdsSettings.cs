using System.Globalization;
using Korvalis.Core;
using Korvalis.Platform.Ads;

namespace Korvalis.Services;

/// <summary>
/// The advertising build settings: the main network's application and ad unit ids, the video
/// network's game id, how both house networks behave, and how long the service waits for the
/// video network before it gives up.
/// </summary>
public static class AdsSettings
{
    public const string ApplicationIdKey = "AdsApplicationId";
    public const string BannerUnitKey = "AdsBannerUnitId";
    public const string InterstitialUnitKey = "AdsInterstitialUnitId";
    public const string DailyDoubleUnitKey = "AdsRewardedDailyDoubleUnitId";
    public const string GameResultDoubleUnitKey = "AdsRewardedGameResultDoubleUnitId";
    public const string RewardUnitKey = "AdsRewardedUnitId";
    public const string PurchaseSkinUnitKey = "AdsRewardedPurchaseSkinUnitId";
    public const string VideoGameIdKey = "VideoAdsGameId";
    public const string FallbackWaitKey = "AdsFallbackWaitSeconds";

    /// <summary>The prefix of the main house network's settings ("AdsMainFill", ...).</summary>
    public const string MainNetworkPrefix = "AdsMain";

    /// <summary>The prefix of the video house network's settings ("AdsVideoFill", ...).</summary>
    public const string VideoNetworkPrefix = "AdsVideo";

    /// <summary>The setting under a network's prefix that makes it close its shows by itself.</summary>
    public const string AutoCloseSuffix = "AutoClose";

    /// <summary>The rewarded ad unit of a purpose; any number outside the table takes the shared unit.</summary>
    public static string RewardedUnitId(AdsType type) => BuildSettings.Get(type switch
    {
        AdsType.DAILY_DOUBLE => DailyDoubleUnitKey,
        AdsType.GAMERESULT_DOUBLE => GameResultDoubleUnitKey,
        AdsType.PURCHASE_SKIN => PurchaseSkinUnitKey,
        _ => RewardUnitKey,
    });

    /// <summary>Seconds of real time to wait for a video placement to be ready; 0 or less waits for ever.</summary>
    public static float FallbackWaitSeconds => (float)Number(FallbackWaitKey, 10);

    /// <summary>
    /// Makes both house networks close every show by themselves as soon as it may be closed (the
    /// interstitial after its countdown, the video at its end, with its reward), for runs that
    /// nobody watches, such as a window playing by itself. Call it before the advertising service
    /// first starts: the networks read their settings when they are made.
    /// </summary>
    public static void CloseShowsUnattended()
    {
        BuildSettings.Override(MainNetworkPrefix + AutoCloseSuffix, "true");
        BuildSettings.Override(VideoNetworkPrefix + AutoCloseSuffix, "true");
    }

    /// <summary>Chooses both house networks' behaviour from the settings, once, before either is first used.</summary>
    public static void ConfigureNetworks()
    {
        if (!AdNetworks.IsConfigured)
            AdNetworks.Configure(Network(MainNetworkPrefix), Network(VideoNetworkPrefix));
    }

    /// <summary>A house network's behaviour from the settings under <paramref name="prefix"/>; missing values keep their defaults.</summary>
    public static HouseAdSettings Network(string prefix)
    {
        var defaults = new HouseAdSettings();
        return new HouseAdSettings
        {
            Fill = Number(prefix + "Fill", defaults.Fill),
            FailureRate = Number(prefix + "FailureRate", defaults.FailureRate),
            LoadSeconds = (float)Number(prefix + "LoadSeconds", defaults.LoadSeconds),
            InterstitialSeconds = (float)Number(prefix + "InterstitialSeconds", defaults.InterstitialSeconds),
            VideoSeconds = (float)Number(prefix + "VideoSeconds", defaults.VideoSeconds),
            AutoClose = string.Equals(BuildSettings.Find(prefix + AutoCloseSuffix), "true", StringComparison.OrdinalIgnoreCase),
            Seed = BuildSettings.GetInt(prefix + "Seed", defaults.Seed),
        };
    }

    private static double Number(string key, double fallback) =>
        double.TryParse(BuildSettings.Find(key), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : fallback;
}
