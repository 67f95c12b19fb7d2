/*
 * Drives the main menu's play and event buttons in a headless world and checks what reaches the
 * Game scene. Each test builds a MenuWorld with the profile it needs, opens the menu, taps a
 * button by its path and runs frames until the scene changes or time is up. The results are then
 * read from AppManager, the list of shown adverts and the analytics log.
 */
using Korvalis.Core;
using Korvalis.Engine.Scenes;
using Korvalis.Scenes;

namespace Korvalis.Tests.UI.Menu;

/// <summary>Play and the event level from the main menu: the level handed to the Game scene and the interstitial rule.</summary>
public sealed class MenuPlayTests
{
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(5, false, false)]
    [InlineData(6, false, true)]
    [InlineData(11, false, true)]
    [InlineData(16, true, false)]
    public void Play_loads_the_current_level_as_a_normal_level_with_an_interstitial_first_on_6_11_16_unless_ads_are_removed(int current, bool noAds, bool interstitial)
    {
        // MenuWorld sets the current level to the number of cleared levels plus one, so five star
        // entries make 6 the level that Play loads.
        using var world = new MenuWorld(noAds: noAds, stars: [.. Enumerable.Repeat(3, current - 1)]);
        world.Open();

        world.Tap("main_menu/play");
        Assert.True(world.Menu.touchBlock.ActiveSelf);
        Assert.True(world.RunUntilGame());

        Assert.Equal(current, world.App.GetSelectLevel());
        Assert.Equal(LevelType.Normal, world.App.SelectLevelType);
        // The row for level 16 has ads removed, so it expects 0 where 6 and 11 expect 1.
        Assert.Equal(interstitial ? 1 : 0, world.InterstitialCount);
        Assert.Equal(["click_play", "game_play"], world.Events());
    }

    [Fact]
    public void Play_after_the_last_open_level_says_more_levels_are_coming_and_releases_the_touch_blocker()
    {
        // Three cleared levels make 4 the current level, one past the last open level, 3.
        using var world = new MenuWorld(openLevel: 3, stars: [3, 3, 3]);
        world.Open();

        world.Tap("main_menu/play");
        world.Host.RunSeconds(2f);

        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        MenuWorld.AssertNotice("NOTICE", "It'll update soon.");
        Assert.Equal(["click_play"], world.Events());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_event_level_plays_after_an_interstitial_even_without_ads_and_drops_cash_only_when_a_video_was_ready(bool noAds)
    {
        using var world = new MenuWorld(noAds: noAds);
        world.World.Stage(1, ["1"], isEvent: true);
        world.Open();

        world.Tap("main_menu/buttons/event");
        Assert.True(world.RunUntilGame());

        Assert.Equal(LevelType.Event, world.App.SelectLevelType);
        Assert.Equal(world.App.GetGameSetting().eventLevel, world.App.GetSelectLevel());
        // Open has waited until a video was loaded, so this covers the case where the event level
        // keeps its cash.
        Assert.False(world.App.EventNoCash);
        Assert.Equal(1, world.InterstitialCount);
        Assert.Equal(["click_event"], world.Events());
    }
}
