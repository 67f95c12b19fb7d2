/*
 * Turns each property's own name into a build-setting lookup through one private helper, so the
 * ids themselves stay out of the code and no state is held here.
 */
using Korvalis.Core;

namespace Korvalis.Profile;

/// <summary>
/// The games-service ids of the achievements and of the event leaderboard. Each is a build
/// setting named "GPGS_" + the member's name.
/// </summary>
public static class GPGSIds
{
    /// <summary>
    /// nameof is fixed at compile time, so this reads "GPGS_achievement_acquired_50_stars";
    /// renaming the property compiles cleanly but changes the key, so the build setting must be
    /// renamed with it.
    /// </summary>
    public static string achievement_acquired_50_stars => Id(nameof(achievement_acquired_50_stars));
    public static string achievement_acquired_100_stars => Id(nameof(achievement_acquired_100_stars));
    public static string achievement_acquired_200_stars => Id(nameof(achievement_acquired_200_stars));
    public static string achievement_acquired_500_stars => Id(nameof(achievement_acquired_500_stars));
    public static string achievement_acquired_1000_stars => Id(nameof(achievement_acquired_1000_stars));
    /// <summary>
    /// The count exists only as part of the name: nothing here parses or compares it, so changing
    /// the number merely selects another setting.
    /// </summary>
    public static string achievement_10_times_watched_ad => Id(nameof(achievement_10_times_watched_ad));
    public static string achievement_20_times_watched_ad => Id(nameof(achievement_20_times_watched_ad));
    public static string achievement_30_times_watched_ad => Id(nameof(achievement_30_times_watched_ad));
    public static string achievement_40_times_watched_ad => Id(nameof(achievement_40_times_watched_ad));
    public static string achievement_50_times_watched_ad => Id(nameof(achievement_50_times_watched_ad));
    public static string achievement_60_times_watched_ad => Id(nameof(achievement_60_times_watched_ad));
    public static string achievement_70_times_watched_ad => Id(nameof(achievement_70_times_watched_ad));
    public static string achievement_80_times_watched_ad => Id(nameof(achievement_80_times_watched_ad));
    public static string achievement_90_times_watched_ad => Id(nameof(achievement_90_times_watched_ad));
    public static string achievement_100_times_watched_ad => Id(nameof(achievement_100_times_watched_ad));
    public static string achievement_1_purchase => Id(nameof(achievement_1_purchase));
    public static string achievement_5_purchase => Id(nameof(achievement_5_purchase));
    public static string achievement_10_purchase => Id(nameof(achievement_10_purchase));
    /// <summary>
    /// Takes the same path as the achievements; both occurrences of "leaderboard" belong to the
    /// key, "GPGS_leaderboard_event_level_leaderboard".
    /// </summary>
    public static string leaderboard_event_level_leaderboard => Id(nameof(leaderboard_event_level_leaderboard));

    /// <summary>
    /// Joins the name unchanged and asks the build settings again on every access, since no result
    /// is kept.
    /// </summary>
    private static string Id(string name) => BuildSettings.Get("GPGS_" + name);
}
