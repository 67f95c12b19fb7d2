using Newtonsoft.Json;

namespace Korvalis.Profile;

/// <summary>
/// The player's profile: currencies, owned and selected skins, the counters behind the
/// achievements, the no-ads flag, stars, the stars of every cleared level and the claims of
/// the daily-bonus calendar. Only <see cref="AppManager"/> changes it.
/// </summary>
/// <remarks>Serialised only through <see cref="UserDataConverter"/>, which fixes the profile JSON.</remarks>
[JsonConverter(typeof(UserDataConverter))]
public sealed class UserData
{
    public const int DefaultBall = 1;
    public const int DefaultBar = 101;
    public const int DailyBonusDays = 7;

    /// <summary>Gems, the premium currency.</summary>
    public int cash;
    public int gold;

    /// <summary>Owned ball skin ids in decimal, joined by ",".</summary>
    public string ownBall = "";

    /// <summary>Owned bar skin ids in decimal, joined by ",".</summary>
    public string ownBar = "";
    public int useBall;
    public int useBar;
    public int watchAds;
    public int purchaseCount;

    /// <summary>When true, no interstitial is shown before a level.</summary>
    public bool noAds;
    public int stars;

    /// <summary>Entry i holds the stars (1 to 3) earned on level i + 1; its length is the number of cleared levels.</summary>
    public List<int> clearLevels = [];

    /// <summary>Entry i holds the date code on which calendar day i + 1 was last claimed, 0 when never.</summary>
    public List<int> dailyBonus = [];

    /// <summary>The profile of a device that had none.</summary>
    public static UserData CreateNew() => new()
    {
        ownBall = DefaultBall.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ownBar = DefaultBar.ToString(System.Globalization.CultureInfo.InvariantCulture),
        useBall = DefaultBall,
        useBar = DefaultBar,
        dailyBonus = [.. new int[DailyBonusDays]],
    };

    /// <summary>An empty record to fill from the cloud: zeros, empty texts, seven unclaimed days.</summary>
    public static UserData CreateEmpty() => new() { dailyBonus = [.. new int[DailyBonusDays]] };
}
