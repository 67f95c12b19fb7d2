/*
 * Walks one menu through its main view, level list and options panel in a single window, saving a
 * picture at each stop. BuildScene runs as the game's setup callback and fills m_Menu, which the
 * test then drives through its click handlers. The order matters, because each picture shows the
 * state left by the clicks before it. Only the main and options pictures are checked by pixel.
 */
using System.Numerics;
using Korvalis.Desktop.CommandLine;
using Korvalis.Engine.UI;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Templates;
using Korvalis.UI.Menu;

namespace Korvalis.Desktop.Tests.UI;

/// <summary>The main menu, its level list and its options panel drawn in a real window and saved as PNGs.</summary>
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until the setup callback has built the scene, so the test uses it only after the game
    /// is constructed.
    /// </summary>
    private MenuScene? m_Menu;

    public static string ScreenshotFile(string name) => Path.Combine(AppContext.BaseDirectory, "screenshots", "menu-" + name + ".png");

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
    public void The_menu_the_level_list_and_the_options_panel_draw_with_their_artwork()
    {
        using var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, BuildScene);
        var main = Shot(game, "main", 150);
        m_Menu!.OnClickLevel();
        Shot(game, "levels", 200);
        Assert.True(m_Menu.levelMenu.ActiveSelf);
        // Leaves the level list first, so that the options panel opens over the main view.
        m_Menu.OnClickGoMenu();
        Shot(game, "main-again", 150);
        m_Menu.OnClickOptions();
        var options = Shot(game, "options", 60);
        Assert.True(m_Menu.IsOpenOptions);

        // The window pixel of a design point, with the design fitted above the banner.
        (int X, int Y) Px(float x, float y)
        {
            // Screen y counts up from the bottom and picture rows count down, hence the flip: y 0
            // is the last row, Height - 1.
            var p = UICamera.DesignToScreen(new Vector2(x, y));
            return ((int)p.X, options.Height - 1 - (int)p.Y);
        }
        var play = Px(100f, 50f);
        var green = main[play.X, play.Y];
        Assert.True(green.G > 150 && green.G > green.R + 40, "the green Play button: " + green);
        var card = Px(-200f, -300f);
        var cream = options[card.X, card.Y];
        Assert.True(cream.R > 200 && cream.G > 200 && cream.B > 190, "the options card: " + cream);
        // The same pixel must differ in the main picture, which shows that the cream colour comes
        // from the panel and not from the background.
        Assert.NotEqual(main[card.X, card.Y], cream);
        Assert.True(File.Exists(ScreenshotFile("levels")));
    }

    private static Screenshot Shot(DesktopGame game, string name, int frames)
    {
        // The frame count gives each view time to finish its transition before the capture.
        for (int i = 0; i < frames; i++)
            game.RunOneFrame();
        game.CaptureNextFrame();
        game.RunOneFrame();
        var shot = game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        shot.SavePng(game.GraphicsDevice, ScreenshotFile(name));
        return shot;
    }

    private void BuildScene()
    {
        PopupTemplates.Register();
        MenuTemplates.Register();
        var app = AppManager.Instance!;
        // Twelve cleared levels make 13 the current one, well inside the 120 that are open. The
        // profile is set directly, before the menu is built from it.
        app.userData = new UserData { cash = 42, gold = 1250, clearLevels = [3, 3, 2, 3, 1, 2, 3, 3, 2, 1, 3, 2] };
        app.CurrentLevel = app.userData.clearLevels.Count + 1;
        app.GetGameSetting().openLevel = 120;
        m_Menu = MenuSceneBuilder.Build();
    }
}
