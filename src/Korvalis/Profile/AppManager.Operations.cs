using System.Globalization;
using Korvalis.Engine.Logging;
using Korvalis.Platform.GamesService;
using Korvalis.Services;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    private static readonly int[] WatchAdsThresholds = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    /// <summary>The profile's no-ads flag; false while no profile is loaded.</summary>
    public bool IsRemoveAds() => userData?.noAds ?? false;

    public void AddCash(int cash) => ChangeCash(cash);

    public void UseCash(int cash) => ChangeCash(-(long)cash);

    public void AddGold(int gold) => ChangeGold(gold);

    public void UseGold(int gold) => ChangeGold(-(long)gold);

    /// <summary>Adds stars; crossing one of the star achievements' totals (50, 100, 200, 300, 360) reports the first such achievement only.</summary>
    public void AddStar(int star)
    {
        var data = Profile;
        int old = data.stars;
        int now = SaturatingAdd(old, star);
        for (int i = 0; i < Achievements.StarCounts.Count; i++)
        {
            if (old < Achievements.StarCounts[i] && Achievements.StarCounts[i] <= now)
            {
                Unlock(StarAchievement(i));
                break;
            }
        }
        data.stars = now;
        CloudWrite("stars", now);
        Save();
    }

    /// <summary>Counts watched videos; crossing a multiple of 10 up to 100 reports the first such achievement only.</summary>
    public void AddWatchAdsCount(int count)
    {
        var data = Profile;
        int old = data.watchAds;
        int now = SaturatingAdd(old, count);
        foreach (int threshold in WatchAdsThresholds)
        {
            if (old < threshold && threshold <= now)
            {
                Unlock(WatchAdsAchievement(threshold));
                break;
            }
        }
        data.watchAds = now;
        CloudWrite("watch_ads_count", now);
        Save();
    }

    /// <summary>Counts in-game buys; the 1st, 5th and 10th report their achievements, one per call.</summary>
    public void AddPurchaseCount(int count)
    {
        var data = Profile;
        int old = data.purchaseCount;
        int now = SaturatingAdd(old, count);
        if (old <= 0 && now > 0)
            Unlock(GPGSIds.achievement_1_purchase);
        else if (old <= 4 && now > 4)
            Unlock(GPGSIds.achievement_5_purchase);
        else if (old <= 9 && now > 9)
            Unlock(GPGSIds.achievement_10_purchase);
        data.purchaseCount = now;
        CloudWrite("purchase_count", now);
        Save();
    }

    /// <summary>
    /// Records a cleared normal level: the next uncleared level is appended, a better result on
    /// a cleared one replaces its stars, a worse or equal one changes nothing. A level beyond the
    /// next leaves the profile alone but is still written to the cloud.
    /// </summary>
    public void UpdateClearLevel(int level, int starCount)
    {
        var levels = Profile.clearLevels;
        int n = levels.Count;
        if (n >= level && levels[level - 1] >= starCount)
            return;
        if (level == n + 1)
        {
            levels.Add(starCount);
            AddStar(starCount);
            CurrentLevel += 1;
            // The 0 after the new last level hides entries a longer list left in the cloud, so
            // the record still reads back as this profile.
            CloudWrite("clearlevel/" + (level + 1).ToString(CultureInfo.InvariantCulture), 0);
        }
        else if (n >= level)
        {
            int old = levels[level - 1];
            levels[level - 1] = starCount;
            AddStar(starCount - old);
        }
        CloudWrite("clearlevel/" + level.ToString(CultureInfo.InvariantCulture), starCount);
    }

    public void SelectBall(int id)
    {
        Profile.useBall = id;
        Save();
        CloudWrite("use_ball", id);
    }

    public void SelectBar(int id)
    {
        Profile.useBar = id;
        Save();
        CloudWrite("use_bar", id);
    }

    public void BuyBall(int id)
    {
        var data = Profile;
        m_OwnSkins.Add(id);
        data.useBall = id;
        data.ownBall = JoinOwned(static skin => skin < 100);
        Save();
        CloudWrite("own_ball", data.ownBall);
        CloudWrite("use_ball", id);
    }

    public void BuyBar(int id)
    {
        var data = Profile;
        m_OwnSkins.Add(id);
        data.useBar = id;
        data.ownBar = JoinOwned(static skin => skin > 100);
        Save();
        CloudWrite("own_bar", data.ownBar);
        CloudWrite("use_bar", id);
    }

    public bool HasSkin(int id) => m_OwnSkins.Contains(id);

    /// <summary>
    /// Finds the calendar day claimable today: the day after the most recent claim before today
    /// (ties keep the lower day), day 1 again after day 7. Marks today's bonus as taken when a
    /// day holds today's date.
    /// </summary>
    public void CheckDailyCount()
    {
        Log.Info("CheckDailyCount()");
        int today = DateCode.Today();
        var days = Profile.dailyBonus;
        int count = 0;
        int latest = 0;
        for (int i = 1; i <= UserData.DailyBonusDays && i <= days.Count; i++)
        {
            int d = days[i - 1];
            if (d == today)
                AlreadyGetDailyBonus = true;
            else if (latest < d && d != 0 && d < today)
            {
                count = i;
                latest = d;
            }
        }
        count += 1;
        DailyCount = count > UserData.DailyBonusDays ? 1 : count;
    }

    /// <summary>Records today's claim of the current calendar day.</summary>
    public void UpdateDailyBonus()
    {
        int today = DateCode.Today();
        CloudWrite("get_daily/" + DailyCount.ToString(CultureInfo.InvariantCulture), today);
        var days = Profile.dailyBonus;
        while (days.Count < DailyCount)
            days.Add(0);
        days[DailyCount - 1] = today;
        Save();
    }

    /// <summary>
    /// A currency or counter after a change: never below 0 and never past
    /// <see cref="int.MaxValue"/>, so a huge reward or an overdrawn price cannot wrap around.
    /// </summary>
    public static int SaturatingAdd(int current, long change) => (int)Math.Clamp(current + change, 0, int.MaxValue);

    private void ChangeCash(long change)
    {
        var data = Profile;
        data.cash = SaturatingAdd(data.cash, change);
        Save();
        CloudWrite("cash", data.cash);
    }

    private void ChangeGold(long change)
    {
        var data = Profile;
        data.gold = SaturatingAdd(data.gold, change);
        Save();
        CloudWrite("gold", data.gold);
    }

    private UserData Profile => userData ?? throw new InvalidOperationException("The profile is used before it was loaded.");

    private void Save() => SaveUserData(false);

    private string JoinOwned(Func<int, bool> keep) =>
        string.Join(",", m_OwnSkins.Where(keep).Select(static id => id.ToString(CultureInfo.InvariantCulture)));

    private static void Unlock(string achievementId) => GamesServices.Current.UnlockAchievement(achievementId);

    private static string StarAchievement(int index) => index switch
    {
        0 => GPGSIds.achievement_acquired_50_stars,
        1 => GPGSIds.achievement_acquired_100_stars,
        2 => GPGSIds.achievement_acquired_200_stars,
        3 => GPGSIds.achievement_acquired_500_stars,
        _ => GPGSIds.achievement_acquired_1000_stars,
    };

    private static string WatchAdsAchievement(int threshold) => threshold switch
    {
        10 => GPGSIds.achievement_10_times_watched_ad,
        20 => GPGSIds.achievement_20_times_watched_ad,
        30 => GPGSIds.achievement_30_times_watched_ad,
        40 => GPGSIds.achievement_40_times_watched_ad,
        50 => GPGSIds.achievement_50_times_watched_ad,
        60 => GPGSIds.achievement_60_times_watched_ad,
        70 => GPGSIds.achievement_70_times_watched_ad,
        80 => GPGSIds.achievement_80_times_watched_ad,
        90 => GPGSIds.achievement_90_times_watched_ad,
        _ => GPGSIds.achievement_100_times_watched_ad,
    };
}
