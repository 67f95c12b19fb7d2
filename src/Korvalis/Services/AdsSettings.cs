using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;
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

    /// <summary>The wait for the video network when the setting is missing or not a number.</summary>
    public const float DefaultFallbackWaitSeconds = 10;

    /// <summary>Seconds of real time to wait for a video placement to be ready; 0 or less waits for ever.</summary>
    public static float FallbackWaitSeconds => (float)Number(FallbackWaitKey, DefaultFallbackWaitSeconds, -float.MaxValue, float.MaxValue, report: false);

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

    /// <summary>
    /// Checks the advertising settings and chooses both house networks' behaviour from them,
    /// once, before either is first used (the start-up does it first thing). A value that is
    /// not of its kind or out of its range is logged by its key and replaced by its default.
    /// </summary>
    public static void ConfigureNetworks()
    {
        if (AdNetworks.IsConfigured)
            return;
        AdNetworks.Configure(Network(MainNetworkPrefix), Network(VideoNetworkPrefix));
        Number(FallbackWaitKey, DefaultFallbackWaitSeconds, -float.MaxValue, float.MaxValue, report: true);
    }

    /// <summary>
    /// A house network's behaviour from the settings under <paramref name="prefix"/>: missing
    /// values keep their defaults, and a value that is not of its kind or out of its range is
    /// logged and keeps its default too, so a wrong setting never stops the game.
    /// </summary>
    public static HouseAdSettings Network(string prefix)
    {
        var defaults = new HouseAdSettings();
        return new HouseAdSettings
        {
            Fill = Chance(prefix + "Fill", defaults.Fill),
            FailureRate = Chance(prefix + "FailureRate", defaults.FailureRate),
            LoadSeconds = Seconds(prefix + "LoadSeconds", defaults.LoadSeconds),
            InterstitialSeconds = Seconds(prefix + "InterstitialSeconds", defaults.InterstitialSeconds),
            VideoSeconds = Seconds(prefix + "VideoSeconds", defaults.VideoSeconds),
            AutoClose = Flag(prefix + AutoCloseSuffix, defaults.AutoClose),
            Seed = (int)Number(prefix + "Seed", defaults.Seed, int.MinValue, int.MaxValue, report: true, whole: true),
        };
    }

    private static double Chance(string key, double fallback) => Number(key, fallback, 0, 1, report: true);

    private static float Seconds(string key, float fallback) => (float)Number(key, fallback, 0, float.MaxValue, report: true);

    private static bool Flag(string key, bool fallback)
    {
        string? text = BuildSettings.Find(key);
        if (text is null)
            return fallback;
        if (bool.TryParse(text.Trim(), out bool value))
            return value;
        Log.Warning("The setting " + key + " must be true or false; its default " + (fallback ? "true" : "false") + " is used.");
        return fallback;
    }

    /// <summary>
    /// The number a setting holds when it lies from <paramref name="min"/> to <paramref name="max"/>
    /// (a whole number when <paramref name="whole"/>); otherwise <paramref name="fallback"/>, and the
    /// key and its range are logged when <paramref name="report"/>. The wrong value itself is not logged.
    /// </summary>
    private static double Number(string key, double fallback, double min, double max, bool report, bool whole = false)
    {
        string? text = BuildSettings.Find(key);
        if (text is null)
            return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value >= min && value <= max && (!whole || Math.Floor(value) == value))
            return value;
        if (report)
            Log.Warning("The setting " + key + " must be " + Kind(min, max, whole) + "; its default " + fallback.ToString(CultureInfo.InvariantCulture) + " is used.");
        return fallback;
    }

    private static string Kind(double min, double max, bool whole)
    {
        string kind = whole ? "a whole number" : "a number";
        if (max < float.MaxValue)
            return kind + " from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
        return min > -float.MaxValue ? kind + " of at least " + min.ToString(CultureInfo.InvariantCulture) : kind;
    }
}
