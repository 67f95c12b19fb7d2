/*
 * Builds popup object trees in code and registers a builder for each under its resource path.
 * Register hands the builders over as delegates, and a builder returns the root of a new tree when
 * it runs. The two notices and the progress indicator carry a UIPopupBase on their root, and the
 * builder stores in it the widgets that are needed later. The container has no popup component,
 * only a panel with a dimming sprite and a touch blocker. Clicks reach the popup as a callback
 * argument, so the handlers capture nothing.
 */
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Engine.UI.Animation;
using Korvalis.UI;

namespace Korvalis.Templates;

/// <summary>
/// The popup container and the common popups: "ui_popup_create" (dimming background and touch
/// blocker), the notice "ui_popup_common_ok" (title, wrapped text, OK, a close button that
/// cancels), the confirmation "popup_common_ok" (OK and Cancel) and the progress indicator
/// "ui_popup_progress".
/// </summary>
public static class PopupTemplates
{
    public static void Register()
    {
        // ContainerPath is used as it stands, while the other keys go through PathOf.
        Resources.RegisterTemplate(UIPopupBase.ContainerPath, Container);
        // The lambda puts off the work until the template is asked for. The name appears twice
        // because it forms the key and also names the root, so a rename has to change both.
        Resources.RegisterTemplate(PathOf("ui_popup_common_ok"), () => Notice("ui_popup_common_ok", cancelButton: false));
        Resources.RegisterTemplate(PathOf("popup_common_ok"), () => Notice("popup_common_ok", cancelButton: true));
        Resources.RegisterTemplate(PathOf("ui_popup_progress"), Progress);
    }

    private static string PathOf(string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, UIPopupBase.PopupPathFormat, name);

    private static GameObject Container()
    {
        var root = new GameObject("ui_popup_create");
        root.AddComponent<UIPanel>();
        // Twice the design size, centred on zero, reaches half a design screen past each edge, so
        // screens of other proportions stay covered.
        var full = new Vector2(UIRoot.DesignWidth * 2f, UIRoot.DesignHeight * 2f);
        UIBuilder.Sprite(root.Transform, "ui_base_bg", "img_white", Vector2.Zero, full, depth: 0, UIPalette.Ink.WithAlpha(0.65f)).Type = UISpriteType.Simple;
        UIBuilder.Blocker(root.Transform, "ui_touch_block", full, depth: 1);
        return root;
    }

    /// <summary>
    /// Both notices come from here and differ only in their buttons. Title and text are built empty
    /// and stored in popupTitle and popupText, through which the wording can be set later.
    /// </summary>
    private static GameObject Notice(string name, bool cancelButton)
    {
        var root = new GameObject(name);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupBase>();
        var t = root.Transform;
        // The panel is made a hit target itself, so a press between the buttons lands on it.
        UIBuilder.Sprite(t, "bg", "img_panel_notice", Vector2.Zero, new Vector2(540, 400), depth: 0).RaycastTarget = true;
        var title = UIBuilder.Label(t, "title", "", new Vector2(0, 164), new Vector2(400, 56), 36f, depth: 2);
        title.Font = UIPalette.TitleFont;
        title.Effect = UILabelEffect.Shadow;
        title.EffectColor = UIPalette.Ink.WithAlpha(0.5f);
        var text = UIBuilder.Label(t, "text", "", new Vector2(0, 20), new Vector2(460, 190), 30f, depth: 2, color: UIPalette.Ink);
        popup.popupTitle = title;
        popup.popupText = text;

        // The button shares the title's line: half the panel's width less 44 gives 270 - 44 = 226,
        // and half its height less 36 gives 200 - 36 = 164.
        var close = UIBuilder.Button(t, "btn_close", "img_btn_round_red", new Vector2(226, 164), new Vector2(60, 60), depth: 3);
        UIBuilder.Sprite(close.Transform, "icon", "img_icon_close", Vector2.Zero, new Vector2(36, 36), depth: 4);
        close.AddOnClick(popup, static p => p.OnPopupCancel());

        // Two buttons 200 wide at -120 and 120 leave a gap of 40 between them and end at 220,
        // inside the panel's edge at 270. A lone OK takes the centre. In both cases only OK is the
        // main action and is stored in okButton.
        if (cancelButton)
        {
            var ok = Button(t, "btn_ok", "img_btn_large_green", "OK", new Vector2(-120, -132));
            ok.AddOnClick(popup, static p => p.OnPopupOk());
            ok.mainAction = true;
            popup.okButton = ok.GameObject;
            var cancel = Button(t, "btn_cancel", "img_btn_large_red", "Cancel", new Vector2(120, -132));
            cancel.AddOnClick(popup, static p => p.OnPopupCancel());
        }
        else
        {
            var ok = Button(t, "btn_ok", "img_btn_large_green", "OK", new Vector2(0, -132));
            ok.AddOnClick(popup, static p => p.OnPopupOk());
            ok.mainAction = true;
            popup.okButton = ok.GameObject;
        }
        return root;
    }

    /// <summary>
    /// The caption is a child of the button, so it moves and hides with it. The click is left to
    /// the caller, who knows the popup.
    /// </summary>
    private static UIButton Button(Transform parent, string name, string sprite, string caption, Vector2 position)
    {
        var button = UIBuilder.Button(parent, name, sprite, position, new Vector2(200, 84), depth: 3);
        var label = UIBuilder.Label(button.Transform, "label", caption, new Vector2(0, 4), new Vector2(180, 60), 36f, depth: 4);
        label.Font = UIPalette.TitleFont;
        label.Effect = UILabelEffect.Shadow;
        label.EffectColor = UIPalette.Ink.WithAlpha(0.4f);
        return button;
    }

    /// <summary>
    /// The wording is fixed and no button is built, so nothing in this tree lets the player dismiss
    /// it; the code that opened it has to close it.
    /// </summary>
    private static GameObject Progress()
    {
        var root = new GameObject("ui_popup_progress");
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupBase>();
        // The popup appears without the opening tween.
        popup.popupTween = UIPopupTween.None;
        var t = root.Transform;
        UIBuilder.Sprite(t, "bg", "img_card_dark", Vector2.Zero, new Vector2(220, 220), depth: 0);
        var spinner = UIBuilder.Sprite(t, "spinner", "img_icon_replay", new Vector2(0, 24), new Vector2(72, 72), depth: 1, color: UIPalette.Cream);
        var spin = spinner.GameObject.AddComponent<UIRotationAnimation>();
        spin.duration = 1.2f;
        UIBuilder.Label(t, "text", "Please wait", new Vector2(0, -62), new Vector2(200, 40), 26f, depth: 1, color: UIPalette.Cream);
        return root;
    }
}
