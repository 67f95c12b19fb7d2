/*
 * Puts together the menu's first panel and binds every button to a handler on the MenuScene passed
 * in, so it holds no state and decides nothing itself. Build places the logo and the Play button
 * directly, sends the eight round buttons through Round, which turns a column and row into a
 * position, and passes the daily one on to DailyBadge for its marker. The panel is returned
 * active, unlike the level panel, which its builder switches off.
 */
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI.Daily;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>The main menu panel: the logo, the big Play button, two rows of round buttons, and at the top the options and the player's own levels.</summary>
internal static class MainMenuBuilder
{
    public const float RowY = -150f;
    public const float RowGap = 170f;
    /// <summary>
    /// Buttons 112 wide at this spacing leave gaps of 38.
    /// </summary>
    public const float ColumnGap = 150f;
    public const float RoundSize = 112f;

    public static GameObject Build(MenuScene menu, Transform root)
    {
        var panel = UIBuilder.Panel(root, "main_menu", 1);
        var t = panel.Transform;
        UIBuilder.Sprite(t, "logo", "img_logo", new Vector2(0f, 300f), new Vector2(480f, 200f), depth: 1);

        var play = UIBuilder.Button(t, "play", "img_btn_large_green", new Vector2(0f, 50f), new Vector2(420f, 132f), depth: 2);
        play.onClick = menu.OnClickPlay;
        play.mainAction = true;
        UIBuilder.Sprite(play.Transform, "icon", "img_icon_play", new Vector2(-120f, 4f), new Vector2(72f, 72f), depth: 3);
        MenuSceneBuilder.Label(play.Transform, "text", "PLAY", new Vector2(30f, 4f), 60f, depth: 3);

        var buttons = UIBuilder.Child(t, "buttons");
        // The two numbers are column, 0 to 3, and row, 0 or 1; each pair must be used once or two
        // buttons land on the same spot.
        Round(buttons.Transform, "levels", "blue", "levels", "LEVELS", 0, 0, menu.OnClickLevel);
        Round(buttons.Transform, "event", "red", "event", "EVENT", 1, 0, menu.OnClickEvent);
        DailyBadge(Round(buttons.Transform, "daily", "green", "gift", "DAILY", 2, 0, menu.OnClickDailyBonus));
        Round(buttons.Transform, "ads", "purple", "video", "FREE GEMS", 3, 0, menu.OnClickAds);
        Round(buttons.Transform, "store", "orange", "shop", "STORE", 0, 1, menu.OnClickSotre);
        Round(buttons.Transform, "skin", "orange", "star", "SKINS", 1, 1, menu.OnClickSkin);
        Round(buttons.Transform, "rank", "blue", "ranking", "RANKING", 2, 1, menu.OnClickRank);
        Round(buttons.Transform, "achievement", "blue", "achievement", "AWARDS", 3, 1, menu.OnClickAchievement);

        MenuSceneBuilder.RoundButton(t, "options", "grey", "settings", null, new Vector2(262f, MenuSceneBuilder.Top - 48f), 76f, 2, menu.OnClickOptions);
        MenuSceneBuilder.RoundButton(t, "my_levels", "purple", "bolt", "MAKE", new Vector2(180f, MenuSceneBuilder.Top - 48f), 64f, 2, menu.OnClickMyLevels);
        return panel.GameObject;
    }

    private static UIButton Round(Transform parent, string name, string colour, string icon, string caption, int column, int row, Action onClick)
    {
        // Subtracting 1.5 centres four columns: x is -225, -75, 75 and 225. Rows go downwards, so
        // row 0 is at y -150 and row 1 at -320.
        var at = new Vector2((column - 1.5f) * ColumnGap, RowY - (row * RowGap));
        return MenuSceneBuilder.RoundButton(parent, name, colour, icon, caption, at, RoundSize, 2, onClick);
    }

    /// <summary>The red "!" in the DAILY button's corner, "badge", shown while today's reward waits.</summary>
    private static void DailyBadge(UIButton daily)
    {
        // An offset of 0.36 × 112, about 40 both ways from the button's centre, sets the badge on
        // its upper right corner. Depths 4 and 5 keep it over the button, which is built at 2.
        var badge = UIBuilder.Sprite(daily.Transform, "badge", "img_btn_round_red", new Vector2(RoundSize * 0.36f, RoundSize * 0.36f), new Vector2(40f, 40f), depth: 4);
        MenuSceneBuilder.Label(badge.Transform, "mark", "!", new Vector2(0f, 2f), 28f, depth: 5);
        badge.GameObject.SetActive(false);
        // The component goes on the button, not on the badge, so it stays active while the badge
        // it controls is hidden.
        daily.GameObject.AddComponent<UIDailyBadge>().badge = badge.GameObject;
    }
}
