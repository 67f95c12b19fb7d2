/*
 * Drives the level list of the menu through a headless MenuWorld: its length, tile looks,
 * scrolling by wheel, key and drag, and what a tap on a tile starts. The number of entries passed
 * as `stars` sets how many levels are cleared, and the level after them is the current one.
 * OpenLevels must come first, because it loads the menu and waits until the list is built. Tests
 * then move `contents.progress`, which runs from 0 at the first level to 1 at the last, and use
 * Tile to find the cell that shows a given level.
 */
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Scenes;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The level list: how many tiles, their stars and locks, the scroll to the current level, and what a tap starts.</summary>
public sealed class LevelSelectionTests
{
    internal static UILevel OpenLevels(MenuWorld world)
    {
        world.Open();
        world.Tap("main_menu/buttons/levels");
        var level = world.Menu.levelMenu.GetComponent<UILevel>()!;
        // The list can be used only when the mask is open and the level list reports InitDone, so
        // both are awaited, for at most 300 frames. The checks after it make sure that the menus
        // have swapped and that the touch block no longer stands in the way of taps.
        Assert.True(world.Host.RunUntil(() => world.Menu.sceneMask.mask!.Transform.LocalScale.X >= SceneMask.OpenScale && level.InitDone, 300));
        Assert.True(world.Menu.levelMenu.ActiveSelf);
        Assert.False(world.Menu.mainMenu.ActiveSelf);
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        return level;
    }

    /// <summary>
    /// Cells are reused while scrolling, so a tile is found by the level it shows now, not by its
    /// place in the list. Single throws when no cell shows that level, so scroll it into view
    /// first, and also when two cells claim the same one. Fetch the tile again after a scroll.
    /// </summary>
    internal static UILevelItem Tile(UILevel level, int number) =>
        level.contents.reuseCellList.Select(c => c.GetComponent<UILevelItem>()!).Single(t => t.GetLevel() == number);

    private static bool Active(UILevelItem tile, string path) => tile.Transform.Find(path)!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(120, 100, 1, 100)]
    [InlineData(120, 100, 8, 100)]
    [InlineData(120, 100, 13, 100)]
    [InlineData(120, 100, 57, 100)]
    [InlineData(120, 100, 100, 100)]
    [InlineData(30, 100, 5, 30)]
    [InlineData(6, 100, 6, 6)]
    public void The_list_holds_the_smaller_of_stages_and_open_level_and_shows_the_current_tile_whole_and_marked(int stages, int open, int current, int tiles)
    {
        // One star for each of the `current - 1` cleared levels makes `current` the next to play:
        // 56 entries give level 57.
        using var world = new MenuWorld(stages: stages, openLevel: open, stars: [.. Enumerable.Repeat(1, current - 1)]);
        var level = OpenLevels(world);
        world.Host.RunFrame();

        Assert.Equal(tiles, level.contents.MaxDataCount);
        var clip = level.contents.ScrollPanel!.WorldClipRect;
        var tile = Tile(level, current).GetComponent<UIWidget>()!.WorldRect;
        Assert.True(clip.XMin <= tile.XMin && tile.XMax <= clip.XMax && clip.YMin <= tile.YMin && tile.YMax <= clip.YMax, $"tile {tile} inside the list {clip}");
        float middle = clip.Center.Y;
        // Near either end the list can't scroll far enough to centre the row, so the middle is
        // checked only from level 13 to `tiles - 12`. With 100 tiles that covers 13 and 57, but
        // not 1, 8 or 100.
        bool nearEnd = current <= 12 || current > tiles - 12;
        Assert.True(nearEnd || MathF.Abs(tile.Center.Y - middle) < 1f, $"the current row is in the middle ({tile.Center.Y} against {middle})");
        // Goes through the whole pool, so a mark left on any other cell fails as well as a missing
        // one.
        Assert.All(level.contents.reuseCellList, c => Assert.Equal(c.GetComponent<UILevelItem>()!.GetLevel() == current, Active(c.GetComponent<UILevelItem>()!, "current")));
    }

    [Fact]
    public void Open_tiles_show_their_number_and_earned_stars_and_later_ones_a_lock()
    {
        // Two cleared levels make level 3 the current one: open but without stars, while level 4
        // is the first locked tile.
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
        Assert.True(Active(locked, "num") && !Active(locked, "stars") && Active(locked, "icons/lock"));
        Assert.Equal("4", locked.Transform.Find("num")!.GameObject.GetComponent<UILabel>()!.Text);
        Assert.Equal(UILevelItem.SpriteOff, locked.GetComponent<UISprite>()!.SpriteName);
    }

    [Fact]
    public void A_recycled_tile_takes_the_look_of_the_level_it_now_shows()
    {
        // With 60 levels cleared the list opens around level 61, so the jumps to both ends make
        // cells built for the middle show other levels.
        using var world = new MenuWorld(stages: 120, stars: [.. Enumerable.Repeat(2, 60)]);
        var level = OpenLevels(world);
        Assert.True(Active(Tile(level, 61), "current") && !Active(Tile(level, 61), "icons/lock"));

        level.contents.progress = 0f;
        world.Host.RunFrame();

        var tile = Tile(level, 1);
        Assert.True(Active(tile, "num") && Active(tile, "stars/2") && !Active(tile, "stars/3") && !Active(tile, "icons/lock"));
        level.contents.progress = 1f;
        world.Host.RunFrame();
        var last = Tile(level, 120);
        Assert.True(Active(last, "num") && !Active(last, "stars") && Active(last, "icons/lock") && !Active(last, "current"));
    }

    /// <summary>
    /// Replaying level 3 while level 10 is current shows an ad, and so does playing 11 for the
    /// first time. First plays of 1 and 10 show none, and `noAds` turns both ad cases into 0.
    /// </summary>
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
        // ProgressToCenter takes a zero-based index, hence `tapped - 1`. The tile must be in view
        // before the tap, and the frame lets the grid follow the new progress.
        level.contents.progress = level.contents.ProgressToCenter(tapped - 1);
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
        // One cleared level makes level 2 current, so tile 3 is locked.
        using var world = new MenuWorld(stars: [3]);
        var level = OpenLevels(world);
        // Drops the sounds made while opening the menu, so that the single clip counted below is
        // the tap's own.
        world.Host.Audio.Clear();

        world.Host.TapDesign(MenuWorld.Center(Tile(level, 3).GameObject));
        // Three seconds leave room for a wrongly started level to load or an ad to show before the
        // checks.
        world.Host.RunSeconds(3f);

        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        Assert.Equal(0, world.InterstitialCount);
        Assert.Single(world.Host.Audio.Played);
        // A locked tile logs the same two events as an open one; the difference is that the scene
        // stays the menu.
        Assert.Equal(["click_level", "game_play"], world.Events());
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer_and_the_grid_follows()
    {
        using var world = new MenuWorld(stages: 120, stars: [.. Enumerable.Repeat(1, 60)]);
        var level = OpenLevels(world);
        float start = level.contents.progress;
        var over = MenuWorld.Center(Tile(level, 61).GameObject);

        Wheel(world, over, 2f);
        float up = level.contents.progress;
        Assert.True(up < start, $"the wheel away from the player shows earlier levels ({up} < {start})");
        Assert.Contains(level.contents.reuseCellList, c => c.GetComponent<UILevelItem>()!.GetLevel() < 45);

        // The wheel stops where the last tiles' edges meet the clip, as a drag's spring does.
        Wheel(world, over, -40f);
        Assert.InRange(level.contents.progress, 0.99f, 1f);
        Assert.Contains(level.contents.reuseCellList, c => c.GetComponent<UILevelItem>()!.GetLevel() == 120);
        // From the end, 80 notches back are more than the list is long, so progress must stop at
        // the top rather than run past it.
        Wheel(world, over, 80f);
        Assert.InRange(level.contents.progress, 0f, 0.01f);
        Assert.Equal(1, level.contents.CellHead!.GetComponent<UILevelItem>()!.GetLevel());

        float top = level.contents.progress;
        // The pointer is now off the list, so progress must stay exactly the same.
        Wheel(world, new System.Numerics.Vector2(0f, 500f), -3f);
        Assert.Equal(top, level.contents.progress);
    }

    /// <summary>Where the pointer lies in the list: on a tile's centre, or on the gap between the middle columns.</summary>
    public enum Spot
    {
        Tile,
        Gap,
    }

    [Theory]
    [InlineData(Spot.Gap)]
    [InlineData(Spot.Tile)]
    public void The_wheel_turned_a_notch_at_a_time_reaches_the_last_level_and_comes_straight_back(Spot spot)
    {
        using var world = new MenuWorld(stages: 120);
        var level = OpenLevels(world);
        var clip = level.contents.ScrollPanel!.WorldClipRect;
        var over = spot == Spot.Gap ? clip.Center : MenuWorld.Center(Tile(level, 6).GameObject);

        // The list ends where the last tiles' edges meet the clip, a little short of the last slot's end.
        for (int i = 0; i < 200 && level.contents.progress < 0.99f; i++)
            Wheel(world, over, -1f);
        Wheel(world, over, -1f);
        Assert.InRange(level.contents.progress, 0.99f, 1f);
        var last = Tile(level, 120).GetComponent<UIWidget>()!.WorldRect;
        Assert.True(last.YMin >= clip.YMin - 0.5f && last.YMax <= clip.YMax, $"level 120 {last} lies in the list {clip}");

        // Notches past the end are not kept: the first one back moves the list.
        for (int i = 0; i < 10; i++)
            Wheel(world, over, -1f);
        // If the ten extra notches were stored, this single one back would only use up part of
        // them and progress would stay at the end.
        Wheel(world, over, 1f);
        Assert.True(level.contents.progress < 0.99f);

        for (int i = 0; i < 200 && level.contents.progress > 0f; i++)
            Wheel(world, over, 1f);
        Assert.Equal(0f, level.contents.progress);
        Assert.Equal(1, level.contents.CellHead!.GetComponent<UILevelItem>()!.GetLevel());
    }

    [Fact]
    public void Keys_and_drags_on_the_gaps_reach_both_ends_of_the_list()
    {
        using var world = new MenuWorld(stages: 120);
        var level = OpenLevels(world);
        var clip = level.contents.ScrollPanel!.WorldClipRect;

        // A focus that is null or not on a level tile gives a null level, which also differs from
        // 120, so the walk goes on. Up to 31 presses of Down lead to the bottom, then Right moves
        // along the row.
        for (int i = 0; i < 60 && UIFocus.Current.Focused?.GetComponent<UILevelItem>()?.GetLevel() != 120; i++)
        {
            world.Host.PressKey(i < 31 ? KeyCode.Down : KeyCode.Right);
            world.Host.RunFrame();
        }
        Assert.Equal(120, UIFocus.Current.Focused?.GetComponent<UILevelItem>()?.GetLevel());
        Assert.InRange(level.contents.progress, 0.99f, 1f);

        // A drag on the gap between the columns, where the list has moved far from its start.
        for (int i = 0; i < 20 && level.contents.progress > 0f; i++)
        {
            // Each pass drags 600 units downwards, which pulls earlier levels into view, and then
            // gives the list a second to move before progress is read again.
            world.Host.DragDesign(clip.Center + new System.Numerics.Vector2(0f, 300f), clip.Center - new System.Numerics.Vector2(0f, 300f));
            world.Host.RunSeconds(1f);
        }
        Assert.Equal(0f, level.contents.progress);
    }

    /// <summary>
    /// Places the pointer before setting the wheel, so the notches go to whatever lies under
    /// `design`. Positive notches lead to earlier levels and negative ones to later levels.
    /// </summary>
    private static void Wheel(MenuWorld world, System.Numerics.Vector2 design, float notches)
    {
        world.Host.PointerMoveDesign(design);
        world.Host.Input.ScrollWheel = notches;
        world.Host.RunFrames(2);
    }
}
