using Korvalis.Engine.Controls;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Boot;

/// <summary>
/// The bot in the main menu: it reads a notice a moment and confirms it; otherwise it plays
/// the current level, or, once every open level has been cleared, replays the last one from
/// level selection.
/// </summary>
public sealed partial class AutoPlayer
{
    private MenuScene? m_Menu;

    /// <summary>Presses OK on a popup or Play on the bare main menu once it has been up a moment; false outside the menu.</summary>
    private bool PressMenuButton(InputState input)
    {
        var menu = FindMenu();
        if (menu is null)
            return false;
        Release(input);
        var popup = UIPopupBase.CurrentPopup();
        GameObject? screen;
        if (popup is not null)
            screen = popup.IsPopupTweening || popup.IsKeyBackUsed ? null : popup.okButton;
        else if (menu.touchBlock.ActiveSelf || menu.IsOpenOptions || !IsOpen(menu.sceneMask))
            screen = null;
        else if (menu.levelMenu.ActiveSelf)
            screen = LastOpenTile(menu);
        else
        {
            var app = AppManager.Instance!;
            screen = menu.mainMenu.Transform.Find(app.CurrentLevel > app.GetOpenLevel() ? "buttons/levels" : "play")?.GameObject;
        }
        if (screen != m_Screen)
        {
            m_Screen = screen;
            m_ScreenTime = 0f;
        }
        if (screen is null)
            return true;
        m_ScreenTime += Time.UnscaledDeltaTime;
        if (m_ScreenTime < ReadTime)
            return true;
        m_ScreenTime = 0f;
        if (screen.GetComponent<UIWidget>() is { } button)
            Tap(input, UICamera.DesignToScreen(button.WorldRect.Center));
        return true;
    }

    /// <summary>The tile of the highest level that is both listed and open.</summary>
    private static GameObject? LastOpenTile(MenuScene menu)
    {
        var list = menu.levelMenu.GetComponent<UILevel>()!;
        int level = Math.Min(AppManager.Instance!.CurrentLevel, list.contents.MaxDataCount);
        foreach (var cell in list.contents.reuseCellList)
        {
            if (cell.GetComponent<UILevelItem>() is { } tile && tile.GetLevel() == level)
                return tile.GameObject;
        }
        return null;
    }

    /// <summary>The menu of the scene now loaded, if it is the main menu.</summary>
    private MenuScene? FindMenu()
    {
        if (m_Menu is { IsDestroyed: false })
            return m_Menu;
        // Outside the menu there is nothing to find; searching the scene each frame of play would allocate.
        if (SceneManager.ActiveSceneName != MenuScene.SceneName)
            return null;
        var found = GameObject.FindObjectsOfType<MenuScene>();
        m_Menu = found.Count > 0 ? found[0] : null;
        return m_Menu;
    }

    private static bool IsOpen(SceneMask mask) => mask.mask is { } m && m.Transform.LocalScale.X >= SceneMask.OpenScale;
}
