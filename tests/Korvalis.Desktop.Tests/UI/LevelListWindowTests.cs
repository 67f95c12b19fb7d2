using System.Numerics;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Menu;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>
/// Level selection in a real window, as a player with some levels cleared opens it: the
/// current level's tile is whole inside the list, framed and tagged "PLAY", and locked tiles
/// carry their numbers. With KORVALIS_TEST_SHOTS naming a folder the screenshots are kept there.
/// </summary>
public sealed class LevelListWindowTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-levels-" + Guid.NewGuid().ToString("N"));
    private readonly string? m_ShotDir = Environment.GetEnvironmentVariable("KORVALIS_TEST_SHOTS");

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void The_level_to_play_is_whole_in_the_list_and_tagged_to_play()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () => GameBoot.Start([new("AdsMainFill", "0"), new("AdsVideoFill", "0")]));
        game.RunOneFrame();
        MenuScene? menu = null;
        RunUntil(game, () => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null && !SceneMask.AnyCovering, 1200);
        var app = AppManager.Instance!;
        app.userData!.clearLevels = [3, 2, 3, 1, 2, 3, 2];
        app.CurrentLevel = 8;

        menu!.OnClickLevel();
        var level = menu.levelMenu.GetComponent<UILevel>()!;
        RunUntil(game, () => level.InitDone && menu.levelMenu.ActiveSelf && !SceneMask.AnyCovering, 600);
        var shot = Capture(game, "level-list");

        var tile = level.contents.reuseCellList.Single(c => c.GetComponent<UILevelItem>()!.GetLevel() == 8).GetComponent<UIWidget>()!.WorldRect;
        var clip = level.contents.ScrollPanel!.WorldClipRect;
        Assert.True(clip.YMin <= tile.YMin && tile.YMax <= clip.YMax, $"the tile {tile} lies whole in the list {clip}");
        var tag = At(shot, new Vector2(tile.Center.X, tile.YMax + 2f));
        Assert.True(tag.R > 200 && tag.G > 110 && tag.B < 110, "the PLAY tag is drawn over the current tile: " + tag);
        var number = At(shot, tile.Center + new Vector2(0f, 14f));
        Assert.True(number.R > 200 && number.G > 200 && number.B > 200, "the number of the current level shows: " + number);
    }

    [WindowFact]
    public void The_daily_button_carries_a_badge_while_a_reward_waits()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () => GameBoot.Start([new("AdsMainFill", "0"), new("AdsVideoFill", "0")]));
        game.RunOneFrame();
        MenuScene? menu = null;
        RunUntil(game, () => (menu = GameObject.FindObjectsOfType<MenuScene>().FirstOrDefault()) is not null && !SceneMask.AnyCovering, 1200);
        var app = AppManager.Instance!;
        var badge = menu!.mainMenu.Transform.Find("buttons/daily/badge")!.GameObject.GetComponent<UIWidget>()!;
        app.DailyCount = 2;
        app.AlreadyGetDailyBonus = false;
        var waiting = Capture(game, "menu-daily-badge");
        var red = At(waiting, badge.WorldRect.Center + new Vector2(-10f, -10f));
        Assert.True(red.R > 170 && red.G < 110, "the badge is up: " + red);

        app.AlreadyGetDailyBonus = true;
        var taken = Capture(game, "menu-daily-taken");
        var green = At(taken, badge.WorldRect.Center + new Vector2(-10f, -10f));
        Assert.False(green.R > 170 && green.G < 110, "no badge once taken: " + green);
    }

    private static void RunUntil(DesktopGame game, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            game.RunOneFrame();
        Assert.True(condition(), $"the window did not get there within {maxFrames} frames");
    }

    private Screenshot Capture(DesktopGame game, string name)
    {
        game.RunOneFrame();
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        if (m_ShotDir is not null)
            shot.SavePng(game.GraphicsDevice, Path.Combine(m_ShotDir, name + ".png"));
        return shot;
    }

    private static XnaColor At(Screenshot shot, Vector2 design)
    {
        var screen = UICamera.DesignToScreen(design);
        return shot[Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1)];
    }
}
