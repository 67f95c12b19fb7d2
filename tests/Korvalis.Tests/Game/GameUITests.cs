/*
 * Checks the HUD of a running level: stars, payouts, labels, buttons, and the pause, failure and
 * result screens. Most tests build a world with known gold and star limits, start a level, bring
 * it to an end and then call the HUD's click handlers directly. Results are read twice, from the
 * labels on the screens and from the shared AppManager profile, because the labels count up over
 * several frames while the profile holds the real amount. Event levels need SelectLevelType set
 * before Start.
 */
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.UI;

namespace Korvalis.Tests.Game;

/// <summary>The HUD: stars, the result and its rewards, the gold counter, retries, the next level, pause.</summary>
public sealed class GameUITests
{
    /// <summary>
    /// Level 1 allows 2 s for three stars and 2 s more for two, so a quick clear with the default
    /// clear gold pays 3 x 20 = 60. Levels 5 to 7 hold one brick each and serve the tests that move
    /// on to the next level.
    /// </summary>
    private static GameWorld World(int gold = 0, int clearGold = 20, bool noAds = false, int cleared = 0) =>
        new GameWorld().Economy(gold, clearGold, noAds: noAds, cleared: cleared)
            .Brick(1, 1)
            .Stage(1, ["1.1"], star3: 2, star2: 2)
            .Stage(5, ["1"]).Stage(6, ["1"]).Stage(7, ["1"]);

    private static void AssertNotice(string title, string text)
    {
        var popup = UIPopupBase.CurrentPopup();
        Assert.NotNull(popup);
        Assert.Equal(title, popup.PopupTitle);
        Assert.Equal(text, popup.PopupText);
    }

    /// <summary>
    /// Looks a label up by its path under the given screen. A renamed or missing child makes the
    /// lookup throw, so a change in the layout shows up here as an exception rather than a failed
    /// comparison.
    /// </summary>
    private static string Text(GameObject screen, string path) => screen.Transform.Find(path)!.GameObject.GetComponent<UILabel>()!.Text;

    /// <summary>
    /// The play times fall on each side of the limits: 0.5 s is within 2 s, 3 s is within 4 s, and
    /// 4.5 s is past both. With 5 gold at the start the totals are 65, 45 and 25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)]
    [InlineData(3f, 2)]
    [InlineData(4.5f, 1)]
    public void A_clear_pays_stars_times_the_clear_gold_records_the_level_and_reveals_that_many_stars(float playSeconds, int stars)
    {
        using var world = World(gold: 5);
        var game = world.Start(1);
        world.Launch();
        // A stopped ball can neither break a brick nor get lost, so the play time alone decides
        // the stars.
        game.BallList[0].StopMoving();
        world.Host.RunSeconds(playSeconds);

        world.ClearLevel();
        // The wait lets the star reveal and the counting labels finish before they are read.
        world.Host.RunSeconds(4f);

        var app = AppManager.Instance!;
        Assert.Equal(stars, game.UI.StarCount);
        Assert.Equal(5 + (stars * 20), app.Gold);
        Assert.Equal([stars], app.userData!.clearLevels);
        Assert.Equal((stars * 20).ToString(), game.UI.rewardCoinCount.Text);
        Assert.Equal(stars, game.UI.resultStars.Count(s => s.Transform.Find("star")!.GameObject.ActiveSelf));
        // The HUD greys out one star for each star lost, so the grey ones and the earned ones add
        // up to three.
        Assert.Equal(3 - stars, game.UI.starList.Count(s => s.GetComponent<UIWidget>()!.Color == GameUI.StarGrey));
        Assert.True(game.UI.resultUI.Transform.Find("buttons/normal")!.GameObject.ActiveSelf);
        Assert.False(game.UI.resultUI.Transform.Find("buttons/event")!.GameObject.ActiveSelf);
        Assert.Equal((5 + (stars * 20)).ToString(), game.UI.goldLabel.Text);
        // The clear says how long it took and what each star asked for (2 s for three, 2 s more for two).
        Assert.True(game.UI.resultUI.Transform.Find("stars")!.GameObject.ActiveSelf);
        Assert.Equal("TIME " + GameUI.FormatTime(game.PlayTime), Text(game.UI.resultUI, "deco/reward/normal/time"));
        Assert.Equal("3 stars within 2 s  ·  2 within 4 s", Text(game.UI.resultUI, "deco/reward/normal/star_times"));
    }

    /// <summary>
    /// Restart costs nothing and begins the level again, while the retry button on the failure
    /// screen shows a price. The unchanged 100 gold at the end covers both restarts.
    /// </summary>
    [Fact]
    public void Restart_on_the_pause_and_failure_screens_plays_the_level_again_from_its_start_but_not_on_the_event_level()
    {
        using var world = World(gold: 100);
        var game = world.Start(1);
        world.Launch();
        world.Host.RunSeconds(1.5f);
        game.UI.OnClickPause();
        Assert.True(game.UI.pauseUI.Transform.Find("restart")!.GameObject.ActiveSelf);
        Assert.Equal(GameUI.HomeText, Text(game.UI.pauseUI, "home/text"));

        game.UI.OnClickRestart();
        // The game is already in GamePlayState when the restart is clicked, so the wait also asks
        // for IsPlaying to be false. Without that it would end at once, before anything was
        // rebuilt.
        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GamePlayState && !game.IsPlaying, 300));
        Assert.False(game.UI.pauseUI.ActiveSelf);
        Assert.Equal(1, game.runStage);
        // The 1.5 s played before the restart must be gone.
        Assert.True(game.PlayTime < 0.5f, $"the play time starts again ({game.PlayTime})");

        world.Launch();
        // The loop walks a copy because RemoveBall changes BallList.
        foreach (var ball in game.BallList.ToList())
            game.RemoveBall(ball);
        Assert.True(world.Host.RunUntil(() => game.UI.failedUI.ActiveSelf, 200));
        Assert.Equal(GameUI.ContinueText, Text(game.UI.failedUI, "retry/text"));
        Assert.True(game.UI.failedUI.Transform.Find("retry/gold")!.GameObject.ActiveSelf);
        game.UI.OnClickRestart();
        // The failure screen has to be gone as well as the state being right, so the wait covers
        // the whole change of screen.
        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GamePlayState && !game.UI.failedUI.ActiveSelf, 300));
        Assert.Equal(100, AppManager.Instance!.Gold);
    }

    /// <summary>
    /// Half of the slider is the border between three stars and two: 0.5 still counts as three and
    /// 0.4999 does not.
    /// </summary>
    [Fact]
    public void Exactly_one_half_keeps_three_stars_and_the_event_level_never_loses_any()
    {
        using var world = World();
        var game = world.Start(1);
        game.UI.SetPointSlider(0.5f);
        Assert.Equal(3, game.UI.StarCount);
        game.UI.SetPointSlider(0.4999f);
        Assert.Equal(2, game.UI.StarCount);
        game.UI.SetPointSlider(0.25f);
        Assert.Equal(2, game.UI.StarCount);

        // In event mode the slider no longer takes stars. The two left from the step before stay
        // even at 0.
        game.UI.EventMode();
        game.UI.SetPointSlider(0f);
        Assert.Equal(2, game.UI.StarCount);
        game.UI.UpdatePlayTime(7.25f);
        Assert.Equal("7.250s", Text(game.UI.GameObject, "event_mode/timer"));
    }

    /// <summary>
    /// FormatTime must give exactly the text of the standard three-decimal format. The values cover
    /// a carry into the whole seconds (59.9996 becomes 60.000), a negative that rounds to zero,
    /// numbers with dozens of digits, and NaN, which has no digits at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(59.9996f)]
    [InlineData(-0.0004f)]
    [InlineData(123456.789f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.NaN)]
    public void The_timer_is_written_without_a_string_as_it_was_formatted(float seconds)
    {
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:f3}s", seconds);
        Assert.Equal(expected, GameUI.FormatTime(seconds));
    }

    /// <summary>
    /// Three stars at 300 gold pay 900, so the counter goes from 100 to 1000. Forty steps of 22
    /// make 880 and reach 980; the last step is cut to 20 so that it ends on the exact total.
    /// </summary>
    [Fact]
    public void The_gold_counter_climbs_from_100_to_1000_in_steps_of_22_with_the_last_step_clamped()
    {
        using var world = World(gold: 100, clearGold: 300);
        var game = world.Start(1);
        world.Launch();
        game.BallList[0].StopMoving();
        var shown = new List<int>();
        world.ClearLevel();
        // The label is read before each frame is run, so the starting 100 is caught, and repeated
        // values are skipped to leave one entry per step. The limit of 400 frames ends the loop if
        // the counter stops short.
        for (int i = 0; i < 400 && (shown.Count == 0 || shown[^1] != 1000); i++)
        {
            int now = int.Parse(game.UI.goldLabel.Text);
            if (shown.Count == 0 || shown[^1] != now)
                shown.Add(now);
            world.Host.RunFrame();
        }

        Assert.Equal(100, shown[0]);
        Assert.Equal(1000, shown[^1]);
        // The last pair is left out here because it is the shortened step, which the next line
        // checks.
        Assert.All(shown.Zip(shown.Skip(1)).SkipLast(1), p => Assert.Equal(22, p.Second - p.First));
        Assert.Equal(1000 - 100 - (40 * 22), shown[^1] - shown[^2]);
    }

    /// <summary>
    /// The first video is closed early and must leave gold, label and button as they were, so that
    /// the player can try again. The second is left to run to its end and pays the 60 once more.
    /// </summary>
    [Fact]
    public void A_watched_double_reward_pays_again_and_counts_the_label_up_while_one_closed_early_pays_nothing()
    {
        using var world = World();
        var game = world.Start(1);
        world.Launch();
        game.BallList[0].StopMoving();
        world.ClearLevel();
        world.Host.RunSeconds(4f);
        var app = AppManager.Instance!;
        Assert.Equal(60, app.Gold);

        game.UI.OnClickAds();
        world.Host.RunFrames(2);
        // The newest show is the video just opened; closing it after two frames is well before its
        // reward.
        world.Shows[^1].Close();
        world.Host.RunFrames(3);
        Assert.Equal(60, app.Gold);
        Assert.True(game.UI.AdvButton.IsEnabled);
        Assert.Equal("60", game.UI.rewardCoinCount.Text);

        world.Host.RunSeconds(0.5f);
        game.UI.OnClickAds();
        // The set collects each text the label shows on the way. Sixty to 120 inclusive makes 61
        // different numbers, so the label has to climb by one without skipping any.
        var labels = new HashSet<string>();
        Assert.True(world.Host.RunUntil(() =>
        {
            labels.Add(game.UI.rewardCoinCount.Text);
            return game.UI.rewardCoinCount.Text == "120";
        }, 400));
        Assert.Equal(120, app.Gold);
        // After the payout the button stays visible but can no longer be pressed, which prevents a
        // second doubling.
        Assert.False(game.UI.AdvButton.IsEnabled);
        Assert.True(game.UI.AdvButton.GameObject.ActiveSelf);
        Assert.Equal(61, labels.Count(l => int.TryParse(l, out int v) && v >= 60));
    }

    /// <summary>
    /// The first retry costs 10 and the second 20. Starting with exactly 10 tests the edge where
    /// the price equals the gold, and then leaves nothing for the next one.
    /// </summary>
    [Fact]
    public void A_retry_with_exactly_the_cost_leaves_no_gold_and_the_next_costs_more_while_too_little_gold_only_says_so()
    {
        using var world = World(gold: 10);
        var game = world.Start(1);
        world.Launch();
        game.RemoveBall(game.BallList[0]);
        Assert.True(world.Host.RunUntil(() => game.UI.failedUI.ActiveSelf, 120));
        Assert.Equal("10", Text(game.UI.failedUI, "retry/gold/label"));

        game.UI.OnClickRetry();
        Assert.True(world.Host.RunUntil(() => !game.UI.failedUI.ActiveSelf, 120));
        world.Host.RunFrames(3);
        Assert.Equal(0, AppManager.Instance!.Gold);
        Assert.Equal(1, game.UI.RetryCount);
        Assert.False(game.UI.failedUI.ActiveSelf);
        Assert.Equal(GameManager.States.GamePlayState, game.CurrentState);

        world.Launch();
        game.RemoveBall(game.BallList[0]);
        Assert.True(world.Host.RunUntil(() => game.UI.failedUI.ActiveSelf, 120));
        Assert.Equal("20", Text(game.UI.failedUI, "retry/gold/label"));
        // A refused retry must change nothing: the failure screen stays up and the count stays at
        // 1, so the price does not rise either.
        game.UI.OnClickRetry();
        AssertNotice("ERROR", "Not enough gold.");
        Assert.True(game.UI.failedUI.ActiveSelf);
        Assert.Equal(1, game.UI.RetryCount);
    }

    /// <summary>
    /// The rows differ from the first in one respect each: a level that is not a multiple of five,
    /// ads switched off, and a level cleared long ago whose next level was already open.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false, true)]
    [InlineData(6, 6, false, false)]
    [InlineData(5, 5, true, false)]
    [InlineData(5, 9, false, false)]
    public void Next_shows_an_interstitial_only_on_reaching_a_newly_unlocked_level_after_a_multiple_of_five(int from, int cleared, bool noAds, bool interstitial)
    {
        // The profile starts one level short, so for 5 and 5 this clear is the fifth and opens
        // level 6. In the last row eight levels are already cleared, and level 5 is played again.
        using var world = World(noAds: noAds, cleared: cleared - 1);
        var game = world.Start(from);
        world.Launch();
        game.BallList[0].StopMoving();
        world.ClearLevel();
        world.Host.RunSeconds(0.5f);
        // Shows made before the click are counted so that they can be skipped below; otherwise an
        // earlier one could pass for the interstitial.
        int shows = world.Shows.Count;

        game.UI.OnClickNext();
        Assert.True(world.Host.RunUntil(() => game.runStage == from + 1 && game.CurrentState is GameManager.States.GamePlayState, 300));

        Assert.Equal(interstitial, world.Shows.Skip(shows).Any(s => s.Format == AdFormat.Interstitial));
        Assert.False(game.UI.resultUI.ActiveSelf);
        // The new level starts with all three stars, whatever the last one ended with.
        Assert.Equal(3, game.UI.StarCount);
    }

    [Fact]
    public void Next_past_the_last_open_level_only_says_so()
    {
        using var world = World();
        // Level 1 becomes the last open level, so Next has nowhere to go even though level 1 has
        // been cleared.
        AppManager.Instance!.GetGameSetting().openLevel = 1;
        var game = world.Start(1);
        world.Launch();
        game.BallList[0].StopMoving();
        world.ClearLevel();
        game.UI.OnClickNext();

        AssertNotice("NOTICE", "It'll update soon.");
        Assert.Equal(1, AppManager.Instance.GetSelectLevel());
    }

    /// <summary>
    /// The time scale is checked along with the screen, because a pause screen that left time
    /// running, or a resume that left it stopped, would otherwise go unnoticed.
    /// </summary>
    [Fact]
    public void The_back_key_pauses_play_and_is_ignored_on_the_result_screen()
    {
        using var world = World();
        var game = world.Start(1);
        world.Host.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.UI.pauseUI.ActiveSelf);
        game.UI.OnClickResume();
        Assert.Equal(1f, Time.TimeScale);

        world.Launch();
        game.BallList[0].StopMoving();
        world.ClearLevel();
        // The key must not open the pause screen over the result, nor stop the time that the
        // result needs for its counting.
        world.Host.PressKey(KeyCode.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.UI.pauseUI.ActiveSelf);
    }

    /// <summary>
    /// Two gems are collected with 4 already in the profile. The profile ends at 6, while the
    /// result shows 2, the gems of this run.
    /// </summary>
    [Fact]
    public void Losing_the_last_ball_of_the_event_level_shows_its_time_and_pays_the_gems_collected()
    {
        using var world = new GameWorld().Economy().Brick(1, 1, breakable: false).Drop(5, ItemType.Cash, 1).Stage(1, ["1"], isEvent: true);
        var app = AppManager.Instance!;
        app.SelectLevelType = Korvalis.Core.LevelType.Event;
        app.userData!.cash = 4;
        var game = world.Start(1);
        world.Launch();
        // The ball is kept still so that the run ends when the test removes it.
        game.BallList[0].StopMoving();
        for (int i = 0; i < 2; i++)
        {
            // TakeItem gives the item's effect but leaves it in ItemList, so RemoveItem has to
            // follow to clear it away.
            game.AddItem(5, System.Numerics.Vector3.Zero);
            game.TakeItem(game.ItemList[^1]);
            game.RemoveItem(game.ItemList[^1]);
        }
        world.Host.RunSeconds(1f);
        // The event run is not restarted from the pause screen: its result offers it again.
        game.UI.OnClickPause();
        Assert.False(game.UI.pauseUI.Transform.Find("restart")!.GameObject.ActiveSelf);
        game.UI.OnClickResume();
        game.RemoveBall(game.BallList[0]);

        Assert.True(world.Host.RunUntil(() => game.UI.resultUI.ActiveSelf, 200));
        // The labels of the result are still counting when the screen opens, so they are read
        // after this wait.
        world.Host.RunSeconds(2.5f);
        Assert.Equal(6, app.Cash);
        Assert.Equal("2", Text(game.UI.resultUI, "deco/reward/event/count"));
        Assert.Equal(GameUI.FormatTime(game.PlayTime), Text(game.UI.resultUI, "deco/reward/event/time"));
        Assert.EndsWith("s", Text(game.UI.resultUI, "deco/reward/event/time"));
        Assert.True(game.UI.resultUI.Transform.Find("buttons/event")!.GameObject.ActiveSelf);
        Assert.False(game.UI.resultUI.Transform.Find("deco/reward/normal")!.GameObject.ActiveSelf);
        // A survival run earns its time and gems, not stars: no stars, and not a clear's green header.
        Assert.False(game.UI.resultUI.Transform.Find("stars")!.GameObject.ActiveSelf);
        Assert.Equal(0, game.UI.resultStars.Count(s => s.Transform.Find("star")!.GameObject.ActiveSelf));
        Assert.Equal(GameUI.EventResultPanel, game.UI.resultUI.Transform.Find("panel")!.GameObject.GetComponent<Korvalis.Engine.UI.UISprite>()!.SpriteName);
    }

    /// <summary>
    /// Compares the world rectangles of the widgets, where a larger Y is higher up. An event result
    /// has no stars, and without a closer layout their space would leave a hole between the title
    /// and the buttons.
    /// </summary>
    [Fact]
    public void The_result_of_an_event_run_closes_up_where_the_stars_were_and_keeps_its_content_on_the_panel()
    {
        using var world = new GameWorld().Economy().Brick(1, 1, breakable: false).Stage(1, ["1"], isEvent: true);
        AppManager.Instance!.SelectLevelType = Korvalis.Core.LevelType.Event;
        var game = world.Start(1);
        world.Launch();
        game.RemoveBall(game.BallList[0]);
        Assert.True(world.Host.RunUntil(() => game.UI.resultUI.ActiveSelf, 200));

        Rect Box(string path) => game.UI.resultUI.Transform.Find(path)!.GameObject.GetComponent<UIWidget>()!.WorldRect;
        var panel = Box("panel");
        var card = Box("deco/reward/event/bg");
        var again = Box("buttons/event/replay");
        // The time card sits under the title and AGAIN close under the card, as the clear's buttons sit under its reward.
        Assert.InRange(card.YMin - again.YMax, 20f, 80f);
        Assert.InRange(Box("title").YMax, card.YMax, panel.YMax);
        // The home button may not reach higher than the lower edge of AGAIN, and keeps at least 20
        // units from the bottom of the panel.
        Assert.InRange(Box("buttons/event/home").YMin, panel.YMin + 20f, again.YMin);
    }

    /// <summary>
    /// The first run earns three gems and the second none. If the counter survived the replay, the
    /// second result would pay the three again and the profile would show 6.
    /// </summary>
    [Fact]
    public void An_event_replay_pays_only_the_gems_of_its_own_run_and_its_result_says_the_run_ended()
    {
        using var world = new GameWorld().Economy().Brick(1, 1, breakable: false).Drop(5, ItemType.Cash, 1).Stage(1, ["1"], isEvent: true);
        var app = AppManager.Instance!;
        app.SelectLevelType = Korvalis.Core.LevelType.Event;
        var game = world.Start(1);

        // Plays one event run from the held ball to the open result. It expects the game to be
        // waiting for a launch, so the replay has to be finished before it is called again.
        void Run(int gems)
        {
            world.Launch();
            for (int i = 0; i < gems; i++)
            {
                game.AddItem(5, System.Numerics.Vector3.Zero);
                game.TakeItem(game.ItemList[^1]);
                game.RemoveItem(game.ItemList[^1]);
            }
            world.Host.RunSeconds(0.5f);
            game.RemoveBall(game.BallList[0]);
            Assert.True(world.Host.RunUntil(() => game.UI.resultUI.ActiveSelf, 200));
        }

        Run(3);
        Assert.Equal(3, app.Cash);
        Assert.Equal("RUN ENDED", Text(game.UI.resultUI, "title"));
        Assert.Equal(GameUI.FormatTime(game.PlayTime), Text(game.UI.resultUI, "deco/reward/event/time"));

        world.Host.RunSeconds(2.5f);
        game.UI.OnClickReplay();
        // Both conditions are needed: the result has to close and the play state has to be back
        // before Run can launch a ball.
        Assert.True(world.Host.RunUntil(() => !game.UI.resultUI.ActiveSelf && game.CurrentState is GameManager.States.GamePlayState, 600));
        Assert.Equal("0", Text(game.UI.GameObject, "event_mode/cash/count"));
        Run(0);
        Assert.Equal(3, app.Cash);
        Assert.Equal("0", Text(game.UI.resultUI, "deco/reward/event/count"));
    }

    /// <summary>
    /// The reward must be booked when the level ends and not when the result is drawn, because here
    /// the player leaves through the pause screen before the result appears.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clear_is_kept_when_the_player_pauses_before_its_result_shows_and_goes_home(bool eventLevel)
    {
        // Both stages have number 1; the selected level type decides which is played. The event
        // one has an unbreakable brick, so it ends by losing the ball.
        using var world = new GameWorld().Economy(gold: 5).Brick(1, 1).Brick(2, 1, breakable: false).Drop(5, ItemType.Cash, 1)
            .Stage(1, ["1"]).Stage(1, ["2"], isEvent: true);
        Korvalis.Engine.Scenes.SceneManager.RegisterScene(GameUI.MenuScene, static () => { });
        var app = AppManager.Instance!;
        if (eventLevel)
            app.SelectLevelType = Korvalis.Core.LevelType.Event;
        var game = world.Start(1);
        world.Launch();
        if (eventLevel)
        {
            game.AddItem(5, System.Numerics.Vector3.Zero);
            game.TakeItem(game.ItemList[^1]);
            game.RemoveBall(game.BallList[0]);
        }
        else
        {
            game.BallList[0].StopMoving();
            // The brick is hit directly and the wait stops at GameEndState, so the test is still
            // in the gap before the result, where the back key can pause.
            game.BrickList[0].Hit();
        }
        Assert.True(world.Host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState, 5));

        world.Host.PressKey(KeyCode.Escape);
        Assert.True(game.UI.pauseUI.ActiveSelf);
        game.UI.OnClickHome();
        Assert.True(world.Host.RunUntil(() => Korvalis.Engine.Scenes.SceneManager.ActiveSceneName == GameUI.MenuScene, 120));

        Assert.Equal(eventLevel ? 1 : 0, app.Cash);
        // The normal clear pays three stars at 20 gold on top of the 5. The event run pays its one
        // gem, leaves the gold alone and records no cleared level.
        Assert.Equal(eventLevel ? 5 : 5 + 60, app.Gold);
        Assert.Equal(eventLevel ? [] : [3], app.userData!.clearLevels);
    }

    /// <summary>
    /// A reward video is asked for and Next is clicked while the video is still loading, so two ads
    /// compete. The game must show them one after the other and still reach level 6.
    /// </summary>
    [Fact]
    public void A_video_stand_in_that_gets_ready_while_an_interstitial_is_up_neither_covers_it_nor_leaves_next_stuck()
    {
        // The stand-in video gets ready 6 s in, while the interstitial still counts down.
        var main = new HouseAdSettings { LoadSeconds = 0.1f, InterstitialSeconds = 8f, VideoSeconds = 1f };
        // The copy changes only the load time. Six seconds fall inside the 8 s of the
        // interstitial, which creates the overlap.
        var video = main with { LoadSeconds = 6f };
        using var world = new GameWorld().Economy(cleared: 4, mainAds: main, videoAds: video).Brick(1, 1).Stage(5, ["1"]).Stage(6, ["1"]);
        var screens = Korvalis.Services.Ads.AdScreens.Install();
        var ads = Korvalis.Services.AdsManager.Instance!;
        var game = world.Start(5);
        world.Launch();
        game.BallList[0].StopMoving();
        world.ClearLevel();
        ads.RequestInterstitial();
        world.Host.RunSeconds(0.3f);
        // Both checks confirm the starting position: the interstitial is ready and the video is
        // not. Without it the test would not meet the overlap.
        Assert.True(ads.IsInterstitialLoaded);
        Assert.False(AdNetworks.Video.IsReady(VideoPlacements.RewardedVideo));

        ads.RequestRewardBasedVideo(Korvalis.Services.AdsType.GAMERESULT_DOUBLE);
        game.UI.OnClickAds();
        game.UI.OnClickNext();

        // The player closes whatever the ad screen shows, as soon as it can be closed.
        Assert.True(world.Host.RunUntil(() =>
        {
            if (screens.Show is { CanClose: true } shown)
                shown.Close();
            return game.runStage == 6 && game.CurrentState is GameManager.States.GamePlayState && !game.UI.touchBlock.ActiveSelf
                && AdNetworks.Video.IsReady(VideoPlacements.RewardedVideo) && screens.Show is null;
        }, 1200));
        Assert.Null(AdNetworks.Main.CurrentShow);
        Assert.Null(AdNetworks.Video.CurrentShow);

        // One more interstitial has to run its callback. If either network still held on to an
        // unfinished show, the callback would not come and Next would wait for it on a later
        // level.
        var over = false;
        ads.InterstitialShow(() => over = true);
        Assert.True(world.Host.RunUntil(() =>
        {
            if (screens.Show is { CanClose: true } shown)
                shown.Close();
            return over;
        }, 600));
    }
}
