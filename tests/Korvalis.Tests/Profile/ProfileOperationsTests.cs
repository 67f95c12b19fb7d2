/*
 * Checks the profile operations behind AppManager: achievements, cleared levels, skins,
 * currencies, options and the daily bonus. Most tests go through App, which boots the ProfileHost
 * on first use, then put starting values straight into userData, call an operation and compare the
 * fields. Some also look at where the result went: the saved profile text, the cloud data or the
 * achievements reported to the local games service. The daily bonus tests set the host's Today
 * before they first touch App, so booting already sees that date.
 */
using Korvalis.Engine.Storage;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class ProfileOperationsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host
    /// and profile.
    /// </summary>
    private readonly ProfileHost m_Host = new();
    private AppManager? m_Booted;

    /// <summary>
    /// Boots once and keeps the result, so changes to userData made through one read of App are
    /// still there on the next.
    /// </summary>
    private AppManager App => m_Booted ??= m_Host.Boot();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The cast throws unless a LocalGamesService is current, so App has to be booted before this
    /// is read.
    /// </summary>
    private IReadOnlyList<string> Reported => ((LocalGamesService)GamesServices.Current).ReportedAchievements;

    /// <summary>
    /// The number in an id is not always the star total that triggers it: 298 + 3 = 301 reports the
    /// 500 id, and 359 + 1 = 360 the 1000 id. A total already standing on a threshold does not
    /// report it again, so 50 + 60 goes on to the 100 id, while 45 + 60 crosses both 50 and 100 and
    /// reports only the 50 id.
    /// </summary>
    [Theory]
    [InlineData(45, 10, "korvalis.achievement.acquired_50_stars")]
    [InlineData(45, 60, "korvalis.achievement.acquired_50_stars")]
    [InlineData(50, 60, "korvalis.achievement.acquired_100_stars")]
    [InlineData(199, 900, "korvalis.achievement.acquired_200_stars")]
    [InlineData(298, 3, "korvalis.achievement.acquired_500_stars")]
    [InlineData(359, 1, "korvalis.achievement.acquired_1000_stars")]
    [InlineData(360, 3, null)]
    [InlineData(50, 49, null)]
    public void Stars_report_at_most_the_first_threshold_crossed(int before, int added, string? expected)
    {
        App.userData!.stars = before;
        App.AddStar(added);
        Assert.Equal(before + added, App.userData.stars);
        Assert.Equal(expected is null ? [] : [expected], Reported);
    }

    /// <summary>
    /// 95 + 20 = 115 passes both 100 and 110, and only 100 is reported. Starting from 0 does not
    /// count as crossing a multiple of ten.
    /// </summary>
    [Theory]
    [InlineData(9, 1, "korvalis.achievement.10_times_watched_ad")]
    [InlineData(10, 1, null)]
    [InlineData(95, 20, "korvalis.achievement.100_times_watched_ad")]
    [InlineData(0, 1, null)]
    public void Watched_videos_report_the_first_multiple_of_ten_crossed(int before, int added, string? expected)
    {
        App.userData!.watchAds = before;
        App.AddWatchAdsCount(added);
        Assert.Equal(expected is null ? [] : [expected], Reported);
    }

    [Theory]
    [InlineData(0, "korvalis.achievement.1_purchase")]
    [InlineData(4, "korvalis.achievement.5_purchase")]
    [InlineData(9, "korvalis.achievement.10_purchase")]
    [InlineData(10, null)]
    public void Buys_report_the_first_fifth_and_tenth_purchase(int before, string? expected)
    {
        App.userData!.purchaseCount = before;
        App.AddPurchaseCount(1);
        Assert.Equal(expected is null ? [] : [expected], Reported);
    }

    [Fact]
    public void Clearing_levels_appends_improves_and_ignores_as_the_rules_say()
    {
        // Two cleared levels make level 3 the next one, and 6 is the sum of their stars, so the
        // totals below start out consistent.
        App.userData!.clearLevels = [3, 3];
        App.CurrentLevel = 3;
        App.userData.stars = 6;

        App.UpdateClearLevel(3, 2);
        Assert.Equal("3,3,2 stars 8 level 4", State());
        // An equal or lower result for a cleared level changes neither the list, the total nor the
        // current level.
        App.UpdateClearLevel(3, 2);
        App.UpdateClearLevel(3, 1);
        Assert.Equal("3,3,2 stars 8 level 4", State());
        // An improvement adds only the difference, 3 - 2 = 1, so the total goes from 8 to 9, not
        // to 11.
        App.UpdateClearLevel(3, 3);
        Assert.Equal("3,3,3 stars 9 level 4", State());
        Assert.Equal(3, App.GetStarCount(3));
        // Level 4 lies past the end of the list and counts as zero stars.
        Assert.Equal(0, App.GetStarCount(4));
        Assert.Contains("\"clear_levels\":[3,3,3]", m_Host.ProfileText(), StringComparison.Ordinal);
    }

    private string State() => string.Join(",", App.userData!.clearLevels) + " stars " + App.userData.stars + " level " + App.CurrentLevel;

    [Fact]
    public void A_level_beyond_the_next_leaves_the_profile_but_is_written_to_the_cloud_when_signed_in()
    {
        // With two entries the next level is 3, so level 5 can be neither appended nor improved.
        App.userData!.clearLevels = [1, 1];
        App.user = new CloudUser("u9", "Bo", "", "");
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);

        App.UpdateClearLevel(5, 3);
        // Cloud writes have to be flushed before they are read back.
        m_Host.Flush();

        Assert.Equal([1, 1], App.userData.clearLevels);
        // The cloud value comes back as a long, hence 3L.
        Assert.Equal(3L, m_Host.Read("users/u9/clearlevel/5").Value);
        Assert.False(m_Host.Read("users/u9/stars").Exists);
    }

    [Fact]
    public void Buying_skins_rewrites_the_owned_lists_without_stray_separators()
    {
        // The booted profile already owns ball 1 and bar 101, which is why they head the lists
        // below.
        App.BuyBall(3);
        App.BuyBar(105);
        Assert.Equal("101,105", App.userData!.ownBar);
        App.BuyBall(7);
        Assert.Equal("1,3,7", App.userData.ownBall);
        // Buying a skin also puts it to use: the last ball and the last bar bought are the ones in
        // use.
        Assert.Equal((7, 105), (App.UsingBall, App.UsingBar));
        Assert.True(App.HasSkin(105));
        Assert.False(App.HasSkin(100));
    }

    [Fact]
    public void A_ball_bought_when_only_bars_are_owned_has_no_leading_comma()
    {
        // Takes the app from the host without calling Boot, so the test has to supply the profile
        // itself.
        var app = m_Host.App;
        app.userData = UserData.CreateNew();
        app.userData.ownBall = "";
        app.BuyBall(7);
        Assert.Equal("7", app.userData.ownBall);
    }

    [Fact]
    public void Currencies_saturate_at_zero_and_at_the_largest_integer_instead_of_wrapping()
    {
        App.userData!.gold = 20;
        App.UseGold(50);
        App.UseCash(40);
        Assert.Equal((0, 0), (App.Gold, App.Cash));
        App.AddGold(int.MaxValue);
        App.AddGold(int.MaxValue);
        // Using a negative amount adds it: 0 - (-2147483648) is one more than an int can hold, so
        // the cash stops at 2147483647.
        App.UseCash(int.MinValue);
        Assert.Equal((int.MaxValue, int.MaxValue), (App.Gold, App.Cash));
        Assert.Contains("\"gold\":2147483647", m_Host.ProfileText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Retry_prices_follow_the_four_steps_and_then_stay_at_the_last()
    {
        // Indexes 0 to 3 give the four prices; 4 and 9 are past the last step and still cost 400.
        Assert.Equal([50, 100, 200, 400, 400, 400], new[] { 0, 1, 2, 3, 4, 9 }.Select(App.GetRetryGold));
    }

    [Fact]
    public void Options_read_their_defaults_when_never_set()
    {
        Assert.False(App.IsGPGSLogin());
        Assert.True(App.GetOptionSound());
        App.SetOptionSound(false);
        App.SetEnableGPGSLogin(true);
        Assert.False(App.GetOptionSound());
        Assert.True(App.IsGPGSLogin());
    }

    /// <summary>
    /// Claims are dates written as yymmdd integers, one for each day of the seven-day calendar, and
    /// 0 means not claimed. With 190301 and 190302 and today 2 March, the latest claim before today
    /// is on day 1, so the day is 2 and it is already taken.
    /// </summary>
    [Theory]
    // Claims on 1 and 2 March; today 3 March: day 3 is next.
    [InlineData(new[] { 190301, 190302, 0, 0, 0, 0, 0 }, 2019, 3, 3, 3, false)]
    [InlineData(new[] { 190301, 190302, 0, 0, 0, 0, 0 }, 2019, 3, 2, 2, true)]
    // The most recent claim on day 7 starts the calendar again at day 1.
    [InlineData(new[] { 190301, 190302, 190303, 190304, 190305, 190306, 190307 }, 2019, 3, 9, 1, false)]
    // Across a month end and a year end the latest claim still wins.
    [InlineData(new[] { 190130, 190131, 0, 0, 0, 0, 0 }, 2019, 2, 1, 3, false)]
    [InlineData(new[] { 191231, 181231, 191230, 0, 0, 0, 0 }, 2020, 1, 1, 2, false)]
    [InlineData(new[] { 191230, 191231, 200101, 0, 0, 0, 0 }, 2020, 1, 1, 3, true)]
    // Ties keep the lower day; missed days do not reset the calendar.
    [InlineData(new[] { 190301, 190301, 0, 0, 0, 0, 0 }, 2019, 4, 20, 2, false)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0 }, 2019, 4, 20, 1, false)]
    public void The_claimable_day_is_the_one_after_the_latest_claim_before_today(int[] claims, int year, int month, int day, int expected, bool takenToday)
    {
        m_Host.Today = new DateTime(year, month, day, 9, 0, 0);
        App.userData!.dailyBonus = [.. claims];
        // Cleared first, so that a true in the result can only come from CheckDailyCount.
        App.AlreadyGetDailyBonus = false;
        App.CheckDailyCount();
        Assert.Equal((expected, takenToday), (App.DailyCount, App.AlreadyGetDailyBonus));
    }

    [Fact]
    public void Claiming_the_daily_bonus_records_today_on_the_current_day()
    {
        m_Host.Today = new DateTime(2021, 12, 31);
        // Days count from 1 and the array from 0, so day 4 is written at index 3.
        App.DailyCount = 4;
        App.UpdateDailyBonus();
        Assert.Equal(211231, App.userData!.dailyBonus[3]);
        Assert.Contains("\"daily_bonus\":[0,0,0,211231,0,0,0]", m_Host.ProfileText(), StringComparison.Ordinal);
    }
}
