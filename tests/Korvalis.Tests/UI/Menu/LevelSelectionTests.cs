using Korvalis.Core;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Scenes;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The level list: how many tiles, their stars and locks, the scroll to the current level, and what a tap starts.</summary>
public sealed class LevelSelectionTests
{
    private static UILevel OpenLevels(MenuWorld world)
    {
        world.Open();
        world.Tap("main_menu/buttons/levels");
        var level = world.Menu.levelMenu.GetComponent<UILevel>()!;
        Assert.True(world.Host.RunUntil(() => world.Menu.sceneMask.mask!.Transform.LocalScale.X >= SceneMask.OpenScale && level.InitDone, 300));
        Assert.True(world.Menu.levelMenu.ActiveSelf);
        Assert.False(world.Menu.mainMenu.ActiveSelf);
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        return level;
    }

    private static UILevelItem Tile(UILevel level, int number) =>
        level.contents.reuseCellList.Select(c => c.GetComponent<UILevelItem>()!).Single(t => t.GetLevel() == number);

    private static bool Active(UILevelItem tile, string path) => tile.Transform.Find(path)!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(120, 100, 13, 100, 0.12f)]
    [InlineData(120, 100, 1, 100, 0f)]
    [InlineData(30, 100, 5, 30, 1f / 7.5f)]
    public void The_list_holds_the_smaller_of_stages_and_open_level_and_scrolls_to_the_current_row(int stages, int open, int current, int tiles, float progress)
    {
        using var world = new MenuWorld(stages: stages, openLevel: open, stars: [.. Enumerable.Repeat(1, current - 1)]);
        var level = OpenLevels(world);

        Assert.Equal(tiles, level.contents.MaxDataCount);
        Assert.Equal(progress, level.contents.progress, 3);
    }

    [Fact]
    public void Open_tiles_show_their_number_and_earned_stars_and_later_ones_a_lock()
    {
        using var world = new MenuWorld(stars: [3, 2]);
        var level = OpenLevels(world);

        bool[] Stars(int n) => [.. Enumerable.Range(1, 3).Select(i => Active(Tile(level, n), "stars/" + i))];
        Assert.Equal([true, true, true], Stars(1));
        Assert.Equal([true, true, false], Stars(2));
        Assert.Equal([false, false, false], Stars(3));

        var open = Tile(level, 3);
        Assert.True(Active(open, "num") && Active(open, "stars") && !Active(open, "icons/lock"));
        Assert.Equal("3", open.Transform.Find("num")!.GameObject.GetComponent<UILabel>()!.Text);
        Assert.Equal(UILevelItem.SpriteOn, open.GetComponent<UIButton>()!.NormalSprite);

        var locked = Tile(level, 4);
        Assert.True(!Active(locked, "num") && !Active(locked, "stars") && Active(locked, "icons/lock"));
        Assert.Equal(UILevelItem.SpriteOff, locked.GetComponent<UISprite>()!.SpriteName);
    }

    [Fact]
    public void A_recycled_tile_takes_the_look_of_the_level_it_now_shows()
    {
        using var world = new MenuWorld(stages: 120, stars: [.. Enumerable.Repeat(2, 60)]);
        var level = OpenLevels(world);
        Assert.Contains(level.contents.reuseCellList, c => c.GetComponent<UILevelItem>()!.GetLevel() == 61);

        level.contents.progress = 0f;
        world.Host.RunFrame();

        var tile = Tile(level, 1);
        Assert.True(Active(tile, "num") && Active(tile, "stars/2") && !Active(tile, "stars/3") && !Active(tile, "icons/lock"));
        level.contents.progress = 1f;
        world.Host.RunFrame();
        var last = Tile(level, 120);
        Assert.True(!Active(last, "num") && Active(last, "icons/lock"));
    }

    [Theory]
    [InlineData(11, 11, false, 1)]
    [InlineData(1, 1, false, 0)]
    [InlineData(10, 10, false, 0)]
    [InlineData(10, 3, false, 1)]
    [InlineData(10, 3, true, 0)]
    [InlineData(11, 11, true, 0)]
    public void A_tile_starts_its_level_after_an_interstitial_on_replays_and_on_reaching_6_11_16(int current, int tapped, bool noAds, int interstitials)
    {
        using var world = new MenuWorld(noAds: noAds, stars: [.. Enumerable.Repeat(3, current - 1)]);
        var level = OpenLevels(world);
        level.contents.progress = (tapped - 1) / 4 / 5f;
        world.Host.RunFrame();

        world.Host.TapDesign(MenuWorld.Center(Tile(level, tapped).GameObject));
        Assert.True(world.RunUntilGame());

        Assert.Equal(tapped, world.App.GetSelectLevel());
        Assert.Equal(LevelType.Normal, world.App.SelectLevelType);
        Assert.Equal(interstitials, world.InterstitialCount);
        Assert.Equal(["click_level", "game_play"], world.Events());
    }

    [Fact]
    public void A_locked_tile_only_clicks()
    {
        using var world = new MenuWorld(stars: [3]);
        var level = OpenLevels(world);
        world.Host.Audio.Clear();

        world.Host.TapDesign(MenuWorld.Center(Tile(level, 3).GameObject));
        world.Host.RunSeconds(3f);

        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        Assert.Equal(0, world.InterstitialCount);
        Assert.Single(world.Host.Audio.Played);
        Assert.Equal(["click_level", "game_play"], world.Events());
    }
}
