/*
 * Lays out the options panel from its bottom edge upwards and returns it in its hidden position.
 * Build places the card, title and version label itself and leaves the repeated pieces to small
 * helpers, which rest on MenuSceneBuilder's RoundButton and Label. Presses go straight to the
 * MenuScene methods passed in as actions; no setting is read or stored here, so the value labels
 * start with fixed text. Object names form the paths given in the summary, so renaming one changes
 * its path.
 */
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>
/// The options panel on an anchor at the bottom edge: in at local y 0, out (below the view)
/// at minus its height. A card with the title, a close button, the comfort switches ("comfort/shake",
/// "comfort/flashes", "comfort/trails"), the effects and music volumes ("comfort/effects",
/// "comfort/music", each with "minus", "plus" and "value"), a row of switches and links
/// ("buttons/sound", "buttons/gpgs", invite, rate, privacy policy, credits, "buttons/ghost") and
/// the "version" label.
/// </summary>
internal static class OptionsBuilder
{
    /// <summary>
    /// Taken from the hidden offset so the two can't drift apart; OptionsOutY has to be negative
    /// for the height to be positive.
    /// </summary>
    public const float Height = -MenuScene.OptionsOutY;
    public const float ButtonSize = 76f;
    /// <summary>
    /// Leaves 10 between buttons of ButtonSize.
    /// </summary>
    public const float ButtonGap = 86f;

    public static GameObject Build(MenuScene menu, Transform root)
    {
        var anchor = UIBuilder.Child(root, "options_anchor", new Vector2(0f, MenuSceneBuilder.Bottom));
        var panel = UIBuilder.Panel(anchor.Transform, "options", 20, new Vector2(0f, MenuScene.OptionsOutY));
        var t = panel.Transform;
        // Spans y from 4 to Height - 16, a little inside the panel at both ends.
        var card = UIBuilder.Sprite(t, "bg", "img_card", new Vector2(0f, (Height / 2f) - 6f), new Vector2(624f, Height - 20f), depth: 0);
        // Lets the card itself take presses that land between the buttons.
        card.RaycastTarget = true;
        MenuSceneBuilder.Label(t, "title", "OPTIONS", new Vector2(0f, Height - 50f), 36f, depth: 1, color: UIPalette.Violet);
        MenuSceneBuilder.RoundButton(t, "close", "red", "close", null, new Vector2(262f, Height - 52f), 60f, 1, menu.OnClickCloseOptions);

        // The rows below use fixed heights above the panel's bottom, while the title and close
        // button hang from Height. A change of Height therefore moves only the latter two and the
        // card.
        var comfort = UIBuilder.Child(t, "comfort", Vector2.Zero);
        Switch(comfort.Transform, "shake", "bolt", "SHAKE", -200f, menu.OnClickShake);
        Switch(comfort.Transform, "flashes", "star", "FLASHES", 0f, menu.OnClickFlashes);
        Switch(comfort.Transform, "trails", "next", "TRAILS", 200f, menu.OnClickTrails);
        Volume(comfort.Transform, "effects", "EFFECTS", 310f, menu.OnClickEffectsVolume);
        Volume(comfort.Transform, "music", "MUSIC", 240f, menu.OnClickMusicVolume);

        var buttons = UIBuilder.Child(t, "buttons", new Vector2(0f, 150f));
        Button(buttons.Transform, "sound", "blue", "sound", "SOUND", 0, menu.OnClickSound);
        Button(buttons.Transform, "gpgs", "green", "gpgs", "SIGN IN", 1, menu.OnClickGPGSLogin);

        Button(buttons.Transform, "invite", "purple", "share", "INVITE", 2, menu.OnClickInvite);
        Button(buttons.Transform, "rate", "orange", "star", "RATE", 3, menu.OnClickAsk);
        Button(buttons.Transform, "privacy", "grey", "info", "PRIVACY", 4, menu.OnClickTerms);
        Button(buttons.Transform, "credits", "grey", "bolt", "CREDITS", 5, menu.OnClickCredit);
        Button(buttons.Transform, "ghost", "blue", "replay", "GHOST", 6, menu.OnClickGhost);

        MenuSceneBuilder.Label(t, "version", "", new Vector2(0f, 38f), 22f, depth: 1, color: UIPalette.Ink.WithAlpha(0.6f), bold: false);
        // The panel is returned, not its anchor: the in and out positions are local to the anchor,
        // which stays at the bottom edge.
        return panel.GameObject;
    }

    private static void Switch(Transform parent, string name, string icon, string caption, float x, Action onClick)
    {
        var at = new Vector2(x, 420f);
        MenuSceneBuilder.RoundButton(parent, name, "blue", icon, null, at, 72f, 1, onClick);
        // Passing a colour makes Label leave out its shadow, which it adds only to default white
        // text.
        MenuSceneBuilder.Label(parent, name + "_caption", caption, at - new Vector2(0f, 54f), 18f, depth: 1, color: UIPalette.Violet);
    }

    /// <summary>A volume row: its name on the left, then minus, the value in percent and plus.</summary>
    private static void Volume(Transform parent, string name, string caption, float y, Action<int> onStep)
    {
        // Both buttons share one handler and differ only in the sign of the step. Nothing here
        // limits the volume, so the handler receives the bare step.
        var row = UIBuilder.Child(parent, name, new Vector2(0f, y));
        MenuSceneBuilder.Label(row.Transform, "caption", caption, new Vector2(-270f, 0f), 26f, UIPivot.Left, depth: 1, color: UIPalette.Violet);
        Step(row.Transform, "minus", "-", 20f, () => onStep(-MenuScene.VolumeStep));
        // At x = 130, midway between minus at 20 and plus at 240.
        MenuSceneBuilder.Label(row.Transform, "value", "100%", new Vector2(130f, 0f), 28f, depth: 1, color: UIPalette.Violet);
        Step(row.Transform, "plus", "+", 240f, () => onStep(MenuScene.VolumeStep));
    }

    private static void Step(Transform parent, string name, string sign, float x, Action onClick)
    {
        var button = UIBuilder.Button(parent, name, "img_btn_round_grey", new Vector2(x, 0f), new Vector2(60f, 60f), 1);
        button.onClick = onClick;
        MenuSceneBuilder.Label(button.Transform, "sign", sign, new Vector2(0f, 3f), 40f, depth: 2);
    }

    private static void Button(Transform parent, string name, string colour, string icon, string caption, int index, Action onClick)
    {
        // Index 3 is the middle, so indices 0 to 6 run from -258 to 258 and the outer edges reach
        // 296, inside the card's 312. An eighth button would be centred at 344, beyond the card.
        var at = new Vector2((index - 3f) * ButtonGap, 0f);
        MenuSceneBuilder.RoundButton(parent, name, colour, icon, null, at, ButtonSize, 1, onClick);
        // Added here because RoundButton's own caption would be white, shadowed and larger; the
        // offset below the button is the same, 38 + 18 = 56.
        MenuSceneBuilder.Label(parent, name + "_caption", caption, at - new Vector2(0f, (ButtonSize / 2f) + 18f), 18f, depth: 1, color: UIPalette.Violet);
    }
}
