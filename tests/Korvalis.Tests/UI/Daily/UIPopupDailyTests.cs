/*
 * Opens the daily popup over a fixture with a fixed date and reward table, taps its slots and
 * compares the money, sounds, video shows and look of the slots. StartOn prepares a day by storing
 * the claims and letting the app work out the day of the cycle from them. The popup then pays and
 * writes the claim back into the same profile data, which later starts read again. Slots are
 * indexed from zero, so day three is daily[2].
 */
using System.Globalization;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Daily;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Daily;

/// <summary>The daily bonus over the real menu: painting the calendar, taking today's reward plainly or doubled, and the cycle over the days.</summary>
public sealed class UIPopupDailyTests
{
    /// <summary>
    /// Type 2 pays gold, as the 50 of day three shows below. The type also names the icon shown
    /// under reward/icon.
    /// </summary>
    private const string Table = """
        {"day_1":{"type":2,"value":10},"day_2":{"type":1,"value":2},"day_3":{"type":2,"value":50},"day_4":{"type":1,"value":4},
         "day_5":{"type":2,"value":60},"day_6":{"type":2,"value":70},"day_7":{"type":1,"value":20}}
        """;

    /// <summary>
    /// Fixed, so the day codes and the cycle do not depend on the clock.
    /// </summary>
    private static readonly DateTime Today = new(2019, 3, 5, 12, 0, 0);

    private static MenuPopupFixture Fixture(bool autoCloseVideos = true) => new(autoCloseVideos, Today, Table);

    /// <summary>As a new start on that day finds it: the claims so far, then the day of the cycle.</summary>
    private static void StartOn(MenuPopupFixture f, DateTime day, params int[] claims)
    {
        // The order matters: CheckDailyCount comes last because it derives the day count from the
        // date and the claims, and sets the cleared flag again if today is among them.
        f.Profile.Today = day;
        // Pads the claims with zeros to the full cycle; more claims than DailyBonusDays would give
        // a negative length and throw.
        f.Data.dailyBonus = [.. claims, .. new int[UserData.DailyBonusDays - claims.Length]];
        f.App.AlreadyGetDailyBonus = false;
        f.App.CheckDailyCount();
    }

    private static UIPopupDaily OpenDaily(MenuPopupFixture f, MenuScene? menu = null) =>
        f.Open<UIPopupDaily>(DailyTemplates.PopupName, popup =>
        {
            if (menu is not null)
                popup.SetMenuScene(menu);
        });

    private static bool Shown(DailyBonus slot, string path) => slot.Transform.Find(path)!.GameObject.ActiveSelf;

    private static UIButton Reward(DailyBonus slot) => slot.Transform.Find("reward")!.GameObject.GetComponent<UIButton>()!;

    /// <summary>How a slot looks: dark, highlight, video button shown, reward button enabled, check mark of a claimed day.</summary>
    private static string Look(DailyBonus slot) => string.Concat(
        Shown(slot, "dark") ? 'd' : '-', Shown(slot, "highlight") ? 'h' : '-', Shown(slot, "ad") ? 'a' : '-', Reward(slot).IsEnabled ? 'r' : '-', Shown(slot, "check") ? 'c' : '-');

    private static string Caption(DailyBonus slot) => slot.Transform.Find("day")!.GameObject.GetComponent<UILabel>()!.Text;

    /// <summary>
    /// Packs a date as the profile stores it, two digits each for year, month and day: 5 March 2019
    /// gives 190000 + 300 + 5 = 190305.
    /// </summary>
    private static int Code(DateTime day) => ((day.Year % 100) * 10000) + (day.Month * 100) + day.Day;

    /// <summary>
    /// With day three open, the first two slots are dark and checked, and the third offers both
    /// buttons. Once taken, it turns dark and loses the video button, yet its reward button stays
    /// enabled. A count of 0 means no current day, so nothing is dimmed or highlighted.
    /// </summary>
    [Theory]
    [InlineData(3, false, "d---c,d---c,-har-,-----,-----,-----,-----")]
    [InlineData(3, true, "d---c,d---c,dh-rc,-----,-----,-----,-----")]
    [InlineData(0, false, "-----,-----,-----,-----,-----,-----,-----")]
    public void The_calendar_dims_the_past_highlights_today_and_locks_the_other_days(int dailyCount, bool taken, string looks)
    {
        using var f = Fixture();
        // Set directly and not through StartOn, so a row can ask for states such as day 0 without
        // matching claims.
        f.App.DailyCount = dailyCount;
        f.App.AlreadyGetDailyBonus = taken;
        var popup = OpenDaily(f);

        Assert.Equal(looks, string.Join(",", popup.daily.Select(Look)));
        Assert.Equal(Enumerable.Range(1, 7), popup.daily.Select(s => s.dayCount));
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d == dailyCount ? DailyBonus.TodayCaption : "DAY " + d), popup.daily.Select(Caption));
        Assert.All(popup.daily.Where(s => s.dayCount > dailyCount), s => Assert.Equal(DailyBonus.FutureSprite, Reward(s).NormalSprite));
        Assert.True(popup.daily[6].Transform.Find("star") is not null && popup.daily[5].Transform.Find("star") is null, "the last day stands out");
        Assert.Equal(["10", "2", "50", "4", "60", "70", "20"], popup.daily.Select(s => s.Transform.Find("reward/value")!.GameObject.GetComponent<UILabel>()!.Text));
        Assert.Equal((false, true), (Shown(popup.daily[0], "reward/icon/1"), Shown(popup.daily[0], "reward/icon/2")));
        Assert.Equal((true, false), (Shown(popup.daily[1], "reward/icon/1"), Shown(popup.daily[1], "reward/icon/2")));

        int gold = f.App.Gold, cash = f.App.Cash;
        // Calls the handlers past the buttons, so the handlers themselves must refuse every day
        // but today, and today as well once it is taken.
        foreach (var slot in popup.daily.Where(s => taken || s.dayCount != dailyCount))
        {
            slot.OnClickBonus();
            slot.OnClickAd();
        }
        f.Host.RunSeconds(0.5f);
        Assert.Equal((gold, cash, 0, taken), (f.App.Gold, f.App.Cash, f.Shows.Count, f.App.AlreadyGetDailyBonus));
    }

    [Fact]
    public void Taking_todays_gold_pays_once_records_the_day_dims_the_slot_and_the_menu_counts_up_one_by_one()
    {
        using var f = Fixture();
        var menu = f.OpenMenu();
        // Claims for the two days before make today the third of the cycle.
        StartOn(f, Today, Code(Today.AddDays(-2)), Code(Today.AddDays(-1)));
        Assert.Equal(3, f.App.DailyCount);
        int gold = f.App.Gold;
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), menu.goldLabel.Text);
        var badge = menu.mainMenu.Transform.Find("buttons/daily/badge")!.GameObject;
        f.Host.RunFrame();
        Assert.True(badge.ActiveSelf, "the DAILY button says a reward waits");
        var popup = OpenDaily(f, menu);
        var today = popup.daily[2];

        // A future and a past slot are tapped first; neither may pay.
        f.Tap(popup.daily[3].Transform.Find("reward")!);
        f.Tap(popup.daily[1].Transform.Find("reward")!);
        Assert.Equal(gold, f.App.Gold);

        // Without settling time the menu label has not begun to count when the sampling below
        // starts.
        f.Tap(today.Transform.Find("reward")!, settle: 0f);
        Assert.Equal(gold + 50, f.App.Gold);
        Assert.Equal(1, f.Played("reward"));
        Assert.True(f.App.AlreadyGetDailyBonus);
        Assert.Equal(Code(Today), f.Data.dailyBonus[2]);
        Assert.Equal("dh-rc", Look(today));
        f.Host.RunFrame();
        Assert.False(badge.ActiveSelf);

        var shown = new List<int>();
        Assert.True(f.Host.RunUntil(() =>
        {
            int value = int.Parse(menu.goldLabel.Text, CultureInfo.InvariantCulture);
            // Keeps only changes of the label. The expected range has 51 values because it
            // includes both the old and the new amount, so a skipped number fails.
            if (shown.Count == 0 || shown[^1] != value)
                shown.Add(value);
            return value == gold + 50;
        }, 60 * 10));
        Assert.Equal(Enumerable.Range(gold, 51), shown);

        // The slot's reward button is still enabled, so these taps check that a claimed day pays
        // no second time and starts no video.
        f.Tap(today.Transform.Find("reward")!);
        f.Tap(today.Transform.Find("ad")!);
        f.Host.RunSeconds(2f);
        Assert.Equal((gold + 50, 1, 0), (f.App.Gold, f.Played("reward"), f.Shows.Count));
    }

    [Fact]
    public void A_watched_video_doubles_todays_reward_and_one_closed_early_pays_nothing_and_leaves_it_available()
    {
        // Videos stay open until the test closes them, which lets it choose between an early and a
        // completed end.
        using var f = Fixture(autoCloseVideos: false);
        StartOn(f, Today, Code(Today.AddDays(-2)), Code(Today.AddDays(-1)));
        int gold = f.App.Gold;
        var popup = OpenDaily(f);
        var today = popup.daily[2];

        f.Tap(today.Transform.Find("ad")!);
        var early = f.WaitForVideo();
        early.Close();
        f.Host.RunSeconds(0.3f);
        Assert.Equal((gold, false, "-har-"), (f.App.Gold, f.App.AlreadyGetDailyBonus, Look(today)));

        f.Tap(today.Transform.Find("ad")!);
        var watched = f.WaitForVideo();
        // Makes sure the second tap started a new video and the wait did not return the closed
        // one.
        Assert.NotSame(early, watched);
        Assert.True(f.Host.RunUntil(() => watched.Completed, 60 * 5));
        watched.Close();
        f.Host.RunSeconds(0.3f);
        // Twice the 50 of day three gives 100, and the slot looks the same as after a plain claim.
        Assert.Equal((gold + 100, true, "dh-rc"), (f.App.Gold, f.App.AlreadyGetDailyBonus, Look(today)));
        Assert.Equal(1, f.Played("reward"));
    }

    [Fact]
    public void The_plain_reward_taken_while_the_video_runs_is_not_paid_again_by_the_video()
    {
        using var f = Fixture(autoCloseVideos: false);
        StartOn(f, Today, Code(Today.AddDays(-2)), Code(Today.AddDays(-1)));
        int gold = f.App.Gold;
        var popup = OpenDaily(f);
        var today = popup.daily[2];

        f.Tap(today.Transform.Find("ad")!);
        var video = f.WaitForVideo();
        // Claims the day while the video is open. When the video completes it finds the day taken,
        // so the gold rises by 50 and not by 150.
        f.Tap(today.Transform.Find("reward")!);
        Assert.True(f.Host.RunUntil(() => video.Completed, 60 * 5));
        video.Close();
        f.Host.RunSeconds(0.3f);

        Assert.Equal(gold + 50, f.App.Gold);
        Assert.Equal(1, f.Played("reward"));
    }

    [Fact]
    public void Over_eight_days_each_day_pays_its_own_reward_and_day_one_follows_day_seven()
    {
        using var f = Fixture();
        var claims = new List<int>();
        var days = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            var day = Today.AddDays(i);
            // The first day starts with no claims; later days reuse what the popup itself stored,
            // so the cycle rests on its own records.
            StartOn(f, day, i == 0 ? [] : [.. f.Data.dailyBonus]);
            days.Add(f.App.DailyCount);
            int gold = f.App.Gold, cash = f.App.Cash;
            var popup = OpenDaily(f);
            f.Tap(popup.daily[f.App.DailyCount - 1].Transform.Find("reward")!);
            // Adds the changes of both currencies, since the type of reward differs from day to
            // day.
            claims.Add(f.App.Gold - gold + f.App.Cash - cash);
            f.Back();
            Assert.Equal(0, UIPopupBase.PopupCount);

            // Repeats the start on the same day: StartOn clears the flag, and the stored claim
            // alone must set it again.
            StartOn(f, day, [.. f.Data.dailyBonus]);
            Assert.True(f.App.AlreadyGetDailyBonus);
            popup = OpenDaily(f);
            f.Tap(popup.daily[f.App.DailyCount - 1].Transform.Find("reward")!);
            Assert.Equal(gold + cash + claims[^1], f.App.Gold + f.App.Cash);
            f.Back();
        }

        // After seven claims the eighth day begins again at one, pays 10 again and overwrites the
        // first claim with 190312.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1], days);
        Assert.Equal([10, 2, 50, 4, 60, 70, 20, 10], claims);
        Assert.Equal(Code(Today.AddDays(7)), f.Data.dailyBonus[0]);
    }
}
