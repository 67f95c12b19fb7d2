/*
 * Opens the achievements and leaderboard popups through PlatformManager and checks what they show
 * for the data held by the games service. The service answers from a worker, so a test opens a
 * popup, waits with Settle and only then reads its rows. The constructor registers the popup
 * templates on the new host before any test opens a screen. Rows are found by their path in the
 * popup, such as list/row_0/name.
 */
using System.Numerics;
using System.Reflection;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.UI;
using Korvalis.Platform;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Social;

namespace Korvalis.Tests.Services;

public sealed class GamesServiceScreensTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public GamesServiceScreensTests()
    {
        PopupTemplates.Register();
        SocialTemplates.Register();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>Every achievement constant of <see cref="GPGSIds"/>, in declaration order.</summary>
    private static IEnumerable<string> AchievementIds() => typeof(GPGSIds).GetProperties(BindingFlags.Public | BindingFlags.Static)
        .Where(p => p.Name.StartsWith("achievement_", StringComparison.Ordinal))
        .Select(p => (string)p.GetValue(null)!);

    /// <summary>Runs frames until the condition holds, giving the games service's worker time to answer.</summary>
    private void Settle(Func<bool> condition) => Assert.True(m_Host.RunUntil(() =>
    {
        // Simulated frames pass far faster than real time. A real pause in each gives the worker a
        // chance to finish within the 3000 frames, about three seconds or more in all.
        Thread.Sleep(1);
        return condition();
    }, 3000));

    /// <summary>
    /// A wrong path gives null and throws here, so a renamed or missing child fails the test.
    /// </summary>
    private static UILabel Label(UIPopupBase popup, string path) => popup.Transform.Find(path)!.GameObject.GetComponent<UILabel>()!;

    private static UIWidget Widget(UIPopupBase popup, string path) => popup.Transform.Find(path)!.GameObject.GetComponent<UIWidget>()!;

    [Fact]
    public void The_achievements_screen_lists_every_achievement_with_the_player_s_unlocked_ones_marked()
    {
        var service = GamesServices.Current;
        service.UnlockAchievement(GPGSIds.achievement_acquired_100_stars);
        service.UnlockAchievement(GPGSIds.achievement_10_purchase);
        // An id that this game does not have must neither add an entry nor count: the summary
        // stays at 2 of 18, not 3.
        service.UnlockAchievement("an.achievement.of.another.game");

        var popup = PlatformManager.Instance!.ShowAchievementsUI()!;
        Settle(() => popup.IsLoaded);

        Assert.Equal(AchievementIds(), popup.Entries.Select(e => e.Info.Id));
        Assert.Equal(18, popup.Entries.Select(e => e.Info.Name).Distinct().Count());
        Assert.Equal([GPGSIds.achievement_acquired_100_stars, GPGSIds.achievement_10_purchase], popup.Entries.Where(e => e.Unlocked).Select(e => e.Info.Id));
        Assert.Equal("2 of 18 unlocked", popup.summaryLabel!.Text);
        Assert.Equal(2f / 18f, popup.summaryBar!.Value, 4);
        Assert.Equal("100 Stars", Label(popup, "list/row_1/name").Text);
        // Rows follow the order of the entries, so row 0 is a locked achievement and row 1 is the
        // unlocked 100 Stars.
        Assert.Equal(["img_icon_lock", "img_icon_check"], new[] { "list/row_0/state", "list/row_1/state" }.Select(p => ((UISprite)Widget(popup, p)).SpriteName));
    }

    [Fact]
    public void Dragging_the_list_brings_the_last_achievement_into_view()
    {
        var popup = PlatformManager.Instance!.ShowAchievementsUI()!;
        Settle(() => popup.IsLoaded);
        m_Host.RunSeconds(0.3f);
        var clip = popup.scrollView!.Panel.WorldClipRect;
        var last = Widget(popup, "list/row_17");
        // Guards the test itself: if the last row were visible from the start, dragging would
        // prove nothing.
        Assert.True(last.WorldRect.YMax < clip.YMin, "the last row starts below the clip");

        // Each drag moves the list up by 800 units. Two are made to reach the end, and the 2 s
        // afterwards let the movement settle.
        m_Host.DragDesign(new Vector2(0, -300), new Vector2(0, 500), frames: 20);
        m_Host.RunSeconds(0.3f);
        m_Host.DragDesign(new Vector2(0, -300), new Vector2(0, 500), frames: 20);
        m_Host.RunSeconds(2f);

        Assert.InRange(last.WorldRect.YMin, clip.YMin - 1f, clip.YMax);
        Assert.True(Widget(popup, "list/row_0").WorldRect.YMin > clip.YMax, "the first row has left at the top");
    }

    [Fact]
    public void The_leaderboard_shows_the_ten_longest_event_times_or_says_there_are_none()
    {
        var empty = PlatformManager.Instance!.ShowLeaderboardUI()!;
        Settle(() => empty.IsLoaded);
        Assert.True(empty.emptyState!.ActiveSelf);
        Assert.Empty(empty.listRoot!.Children);
        // The first popup was filled while the board was empty, so a new one is opened after the
        // scores are reported.
        UIPopupBase.Pop(empty);

        var service = GamesServices.Current;
        // Reports 1007 to 12007 ms in rising order. Only ten fit, so 1007 and 2007 drop out and
        // the list runs from 12007 down to 3007.
        for (int i = 1; i <= 12; i++)
            service.ReportScore(i * 1000 + 7, GPGSIds.leaderboard_event_level_leaderboard);
        // Higher than the rest but on another board, so it would head the list if the boards were
        // mixed.
        service.ReportScore(99_999, "another.board");

        var board = PlatformManager.Instance.ShowLeaderboardUI()!;
        Settle(() => board.IsLoaded);
        Assert.False(board.emptyState!.ActiveSelf);
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => (long)(i * 1000 + 7)), board.Scores.Select(s => s.Score));
        Assert.Equal(10, board.listRoot!.Children.Count);
        // Milliseconds are shown as seconds with three decimals, and ranks count from 1, so row 9
        // carries rank 10.
        Assert.Equal("12.007s", Label(board, "list/row_0/time").Text);
        Assert.Equal("3.007s", Label(board, "list/row_9/time").Text);
        Assert.Equal("10", Label(board, "list/row_9/badge/rank").Text);
    }

    [Fact]
    public void A_screen_closes_with_its_OK_button_its_close_button_or_the_back_key()
    {
        var open = new Func<UIPopupBase>[] { () => PlatformManager.Instance!.ShowAchievementsUI()!, () => PlatformManager.Instance!.ShowLeaderboardUI()! };
        foreach (var show in open)
        {
            foreach (Action<UIPopupBase> close in new Action<UIPopupBase>[]
            {
                p => m_Host.TapDesign(Widget(p, "btn_ok").WorldRect.Center),
                p => m_Host.TapDesign(Widget(p, "btn_close").WorldRect.Center),
                _ => m_Host.PressKey(KeyCode.Escape),
            })
            {
                // A new popup for each of the six pairs of screen and way to close. The 0.3 s on
                // either side let it finish opening before the input and closing before the
                // checks.
                var popup = show();
                m_Host.RunSeconds(0.3f);
                close(popup);
                m_Host.RunSeconds(0.3f);
                Assert.Equal(0, UIPopupBase.PopupCount);
                Assert.True(popup.IsDestroyed);
            }
        }
    }

    [Fact]
    public void A_games_service_that_cannot_answer_is_told_on_both_screens()
    {
        // A file where the database's folder should be: the service cannot open its database.
        string blocker = Path.Combine(PlatformOptions.DataDir, "not-a-folder");
        // The data folder must exist before the blocking file can be written into it.
        Directory.CreateDirectory(PlatformOptions.DataDir);
        File.WriteAllText(blocker, "");
        GamesServices.SetCurrent(new LocalGamesService(Path.Combine(blocker, "games.db"), "Player"));
        using var log = Log.Capture();

        var achievements = PlatformManager.Instance!.ShowAchievementsUI()!;
        var leaderboard = PlatformManager.Instance.ShowLeaderboardUI()!;
        // IsLoaded stays false after a failure, so the test waits for the two log entries instead,
        // one from each screen.
        Settle(() => log.Entries.Count(e => e.Message.Contains("could not be read", StringComparison.Ordinal)) == 2);

        Assert.Equal("The achievements could not be read.", achievements.summaryLabel!.Text);
        Assert.Equal("The leaderboard could not be read.", leaderboard.playerLabel!.Text);
        Assert.False(achievements.IsLoaded || leaderboard.IsLoaded);
    }
}
