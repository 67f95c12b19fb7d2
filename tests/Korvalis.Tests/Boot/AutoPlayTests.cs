using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Game;
using Korvalis.Profile;

namespace Korvalis.Tests.Boot;

/// <summary>The shipped first level played from the command line's start to its reward by the bot's pointer.</summary>
public sealed class AutoPlayTests
{
    [Fact]
    public void The_bot_launches_clears_the_first_level_and_is_paid_stars_times_the_clear_gold()
    {
        using var host = new HeadlessHost();
        using var report = new RunReport();
        GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true });
        Assert.True(host.RunUntil(() => GameManager.Instance?.IsPlaying == true, 2000), "the ball was never launched");
        var app = AppManager.Instance!;
        int gold = app.Gold;
        var game = GameManager.Instance!;

        Assert.True(host.RunUntil(() => game.UI.resultUI.ActiveSelf, 60 * 600), "the level was not cleared in ten minutes of play");

        int stars = game.UI.StarCount;
        Assert.InRange(stars, 1, 3);
        Assert.Equal(gold + (stars * app.GetClearRewardGold()), app.Gold);
        Assert.Equal(stars, app.GetStarCount(1));
        Assert.Equal(2, app.CurrentLevel);
        Assert.DoesNotContain(game.BrickList, b => b.breakable);
        Assert.Equal(1, PlayRecord.LevelsCleared);

        // The bot then presses Next: level 2 is built and played.
        Assert.True(host.RunUntil(() => game.runStage == 2 && game.IsPlaying, 60 * 20));

        host.Runtime.NotifyQuit();
        report.Finish(host.Frames);
        Assert.Equal(2, report.LevelsPlayed);
        Assert.Equal(1, report.LevelsCleared);
        Assert.Equal([new LevelStars(1, stars)], report.StarsPerLevel);
        Assert.Equal(app.userData!.gold, report.Gold);
        Assert.Equal(app.userData.cash, report.Gems);
        Assert.Equal(0, report.Errors);
    }

    [Fact]
    public void The_bot_aims_round_the_steel_that_stands_in_front_of_the_last_bricks()
    {
        // Level 26 keeps most of its bricks low in the field behind a steel wall with two doors: a
        // bot that aims straight at the lowest brick bounces the ball between the bar and the
        // steel for ever.
        using var host = new HeadlessHost();
        GameBoot.Start(launch: new GameLaunch { Level = 26, Autoplay = true });
        Assert.True(host.RunUntil(() => GameManager.Instance?.IsPlaying == true, 2000), "the ball was never launched");
        var game = GameManager.Instance!;

        Assert.True(host.RunUntil(() => game.CurrentState is GameManager.States.GameEndState, 60 * 600), "the level was not cleared in ten minutes of play");
        Assert.DoesNotContain(game.BrickList, b => b.breakable);
    }
}
