/*
 * Boots the whole game into its menu and checks single pixels and widget rectangles there. Each
 * test boots its own window, waits for the menu, changes the profile state on the shared
 * AppManager and lets frames run before capturing. Points are taken from the widgets' own world
 * rectangles, so the checks follow the layout when a tile or badge moves.
 */
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>
/// The menu in a real window, as a player sees it: level selection with some levels cleared
/// (the current level's tile whole in the list, framed and tagged "PLAY") and the DAILY button's
/// badge while a reward waits.
/// </summary>
public sealed class LevelListWindowTests
{
    private static MenuScene OpenMenu(GameWindow window)
    {
        MenuScene? menu = null;
        // The lambda stores the menu it finds, and also waits until no scene mask is covering,
        // since a mask would hide the pixels to be read.
        window.RunUntil(() => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null && !SceneMask.AnyCovering, 1200);
        return menu!;
    }

    private static GameWindow Boot() => GameWindow.Boot(new("AdsMainFill", "0"), new("AdsVideoFill", "0"));

    [WindowFact]
    public void The_level_to_play_is_whole_in_the_list_and_tagged_to_play()
    {
        using var window = Boot();
        var menu = OpenMenu(window);
        var app = AppManager.Instance!;
        // Seven cleared levels make level 8 the next one to play; both values are set before the
        // level list is opened.
        app.userData!.clearLevels = [3, 2, 3, 1, 2, 3, 2];
        app.CurrentLevel = 8;

        menu.OnClickLevel();
        var level = menu.levelMenu.GetComponent<UILevel>()!;
        window.RunUntil(() => level.InitDone && menu.levelMenu.ActiveSelf && !SceneMask.AnyCovering, 600);
        window.Run(1);
        var shot = window.Capture("level-list");

        // Single throws unless exactly one cell of the reused list carries level 8, so a missing
        // or doubled tile fails here.
        var tile = level.contents.reuseCellList.Single(c => c.GetComponent<UILevelItem>()!.GetLevel() == 8).GetComponent<UIWidget>()!.WorldRect;
        var clip = level.contents.ScrollPanel!.WorldClipRect;
        Assert.True(clip.YMin <= tile.YMin && tile.YMax <= clip.YMax, $"the tile {tile} lies whole in the list {clip}");
        // The probe sits 2 units beyond the tile's YMax edge, where the tag overlaps the tile's
        // border.
        var tag = GameWindow.Pixel(shot, new Vector2(tile.Center.X, tile.YMax + 2f));
        Assert.True(tag.R > 200 && tag.G > 110 && tag.B < 110, "the PLAY tag is drawn over the current tile: " + tag);
        var number = GameWindow.Pixel(shot, tile.Center + new Vector2(0f, 14f));
        Assert.True(number.R > 200 && number.G > 200 && number.B > 200, "the number of the current level shows: " + number);
    }

    [WindowFact]
    public void The_daily_button_carries_a_badge_while_a_reward_waits()
    {
        using var window = Boot();
        var menu = OpenMenu(window);
        var app = AppManager.Instance!;
        var badge = menu.mainMenu.Transform.Find("buttons/daily/badge")!.GameObject.GetComponent<UIWidget>()!;
        var inBadge = badge.WorldRect.Center + new Vector2(-10f, -10f);
        app.DailyCount = 2;
        app.AlreadyGetDailyBonus = false;
        window.Run(1);
        var red = GameWindow.Pixel(window.Capture("menu-daily-badge"), inBadge);
        Assert.True(red.R > 170 && red.G < 110, "the badge is up: " + red);

        app.AlreadyGetDailyBonus = true;
        // The flag is only set on the profile, so a frame has to run before the capture can show
        // the change. The same point must then fail the very colour test it passed before.
        window.Run(1);
        var after = GameWindow.Pixel(window.Capture("menu-daily-taken"), inBadge);
        Assert.False(after.R > 170 && after.G < 110, "no badge once taken: " + after);
    }
}
