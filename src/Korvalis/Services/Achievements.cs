using System.Globalization;
using Korvalis.Profile;

namespace Korvalis.Services;

/// <summary>
/// Every achievement of the game in the order the achievements screen lists them: stars,
/// then watched videos, then purchases. The ids are those of <see cref="GPGSIds"/>, read from
/// the build settings when the list is asked for.
/// </summary>
public static class Achievements
{
    public const string StarIcon = "img_icon_star";
    public const string VideoIcon = "img_icon_video";
    public const string PurchaseIcon = "img_icon_shop";

    /// <summary>
    /// The star totals that unlock the star achievements, in order. The 120 levels hold 360
    /// stars, so the last two, once 500 and 1000 and never to be won, are 300 and every star of
    /// the game; their games-service ids keep the names they were registered under.
    /// </summary>
    public static IReadOnlyList<int> StarCounts { get; } = [50, 100, 200, 300, 360];

    public static IReadOnlyList<AchievementInfo> All() =>
    [
        Stars(GPGSIds.achievement_acquired_50_stars, StarCounts[0]),
        Stars(GPGSIds.achievement_acquired_100_stars, StarCounts[1]),
        Stars(GPGSIds.achievement_acquired_200_stars, StarCounts[2]),
        Stars(GPGSIds.achievement_acquired_500_stars, StarCounts[3]),
        new(GPGSIds.achievement_acquired_1000_stars, "Every Star", "Collect all " + Count(StarCounts[4]) + " stars: three in every level.", StarIcon),
        Videos(GPGSIds.achievement_10_times_watched_ad, 10),
        Videos(GPGSIds.achievement_20_times_watched_ad, 20),
        Videos(GPGSIds.achievement_30_times_watched_ad, 30),
        Videos(GPGSIds.achievement_40_times_watched_ad, 40),
        Videos(GPGSIds.achievement_50_times_watched_ad, 50),
        Videos(GPGSIds.achievement_60_times_watched_ad, 60),
        Videos(GPGSIds.achievement_70_times_watched_ad, 70),
        Videos(GPGSIds.achievement_80_times_watched_ad, 80),
        Videos(GPGSIds.achievement_90_times_watched_ad, 90),
        Videos(GPGSIds.achievement_100_times_watched_ad, 100),
        new(GPGSIds.achievement_1_purchase, "First Purchase", "Buy a skin or exchange Gems for gold.", PurchaseIcon),
        Purchases(GPGSIds.achievement_5_purchase, 5),
        Purchases(GPGSIds.achievement_10_purchase, 10),
    ];

    /// <summary>
    /// For 50 this gives "50 Stars" and "Collect 50 stars in the levels."
    /// </summary>
    private static AchievementInfo Stars(string id, int count) =>
        new(id, Count(count) + " Stars", "Collect " + Count(count) + " stars in the levels.", StarIcon);

    private static AchievementInfo Videos(string id, int count) =>
        new(id, Count(count) + " Videos", "Watch " + Count(count) + " reward videos.", VideoIcon);

    private static AchievementInfo Purchases(string id, int count) =>
        new(id, Count(count) + " Purchases", "Buy skins or exchange Gems " + Count(count) + " times.", PurchaseIcon);

    /// <summary>
    /// Keeps the digits independent of the device's culture: 1000 becomes "1000", with no group
    /// separator.
    /// </summary>
    private static string Count(int count) => count.ToString(CultureInfo.InvariantCulture);
}
