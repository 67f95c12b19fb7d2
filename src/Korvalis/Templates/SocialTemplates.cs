/*
 * Builds the object trees of two popups in code, in place of stored prefabs. Registration hands
 * the resource system one builder per popup path; each builder makes a root with its panel and
 * popup component, has the shared helpers add the frame and the OK button, and puts its own
 * content in between. The widgets a popup works with later are assigned to its fields during the
 * build, so an assignment left out leaves that popup without its widget. Positions are offsets
 * from the parent's centre with y upwards, and a higher depth draws in front.
 */
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Social;

namespace Korvalis.Templates;

/// <summary>
/// The games-service screens: "ui_popup_achievements" (a scrolling list of every achievement
/// under an unlocked count) and "ui_popup_leaderboard" (the player's best event times). Both
/// have a title band, a close button that cancels and an OK button; their rows are made when
/// the games service has answered.
/// </summary>
public static class SocialTemplates
{
    /// <summary>
    /// Passes the builders as delegates, so nothing is built here; both paths have to be registered
    /// before a popup is loaded by its path.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(PathOf(UIPopupAchievements.PopupName), AchievementsPopup);
        Resources.RegisterTemplate(PathOf(UIPopupLeaderboard.PopupName), LeaderboardPopup);
    }

    /// <summary>
    /// Takes the pattern from the popup base class, so a change to the format there carries over to
    /// the registered paths.
    /// </summary>
    private static string PathOf(string name) => string.Format(CultureInfo.InvariantCulture, UIPopupBase.PopupPathFormat, name);

    /// <summary>
    /// The vertical positions are fixed numbers fitted to the 980-high panel, whose edges lie at y
    /// 490 and -490; a new height means moving the content too.
    /// </summary>
    private static GameObject AchievementsPopup()
    {
        var root = new GameObject(UIPopupAchievements.PopupName);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupAchievements>();
        var t = root.Transform;
        Frame(popup, "img_panel_notice", new Vector2(580, 980), "ACHIEVEMENTS");

        var summary = UIBuilder.Label(t, "summary", "", new Vector2(0, 392), new Vector2(460, 40), 28f, depth: 2, color: UIPalette.Dusk);
        summary.Font = UIPalette.TitleFont;
        popup.summaryLabel = summary;
        var track = UIBuilder.Sprite(t, "progress", "img_timebar_bg", new Vector2(0, 352), new Vector2(440, 24), depth: 1);
        // The fill is 8 smaller than its track each way, which leaves a rim of 4 all round.
        var fill = UIBuilder.Sprite(track.Transform, "fill", "img_timebar_fill", Vector2.Zero, new Vector2(432, 16), depth: 2);
        var bar = track.GameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.Value = 0f;
        popup.summaryBar = bar;

        // Drags and the wheel between the rows reach the list through a blocker under its clip.
        var listSize = new Vector2(520, 660);
        var drag = UIBuilder.Blocker(t, "drag", listSize, depth: 1);
        // The blocker must cover the same area as the list's clip, y 304 down to -356, or some
        // drags would miss the list; move and resize the two together.
        drag.Transform.LocalPosition = new Vector3(0, -26, 0);
        var list = UIBuilder.Panel(t, "list", depth: 1, new Vector2(0, -26));
        list.Clipping = true;
        // The region is relative to the list panel, which already sits at y -26, so its centre is
        // zero.
        list.SetClipRegion(Vector2.Zero, listSize);
        var view = list.GameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        drag.GameObject.AddComponent<UIDragScrollView>().scrollView = view;
        popup.scrollView = view;
        popup.listRoot = list.Transform;

        var scrollTrack = UIBuilder.Sprite(t, "scroll_bar", "img_scroll_bg", new Vector2(272, -26), new Vector2(12, 640), depth: 1);
        // The thumb starts as long as the whole track, 640.
        var thumb = UIBuilder.Sprite(scrollTrack.Transform, "thumb", "img_scroll_thumb", Vector2.Zero, new Vector2(12, 640), depth: 2);
        var scrollBar = scrollTrack.GameObject.AddComponent<UIScrollBar>();
        scrollBar.foregroundWidget = thumb;
        scrollBar.fillDirection = UIFillDirection.TopToBottom;
        view.verticalScrollBar = scrollBar;

        OkButton(popup, new Vector2(0, -420));
        return root;
    }

    /// <summary>
    /// Unlike the achievements list, the rows' parent here has no clip or scroll view, so the rows
    /// must fit between the first row at y 254 and the OK button's top edge at -338.
    /// </summary>
    private static GameObject LeaderboardPopup()
    {
        var root = new GameObject(UIPopupLeaderboard.PopupName);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupLeaderboard>();
        var t = root.Transform;
        Frame(popup, "img_panel_pause", new Vector2(580, 900), "LEADERBOARD");

        var badge = UIBuilder.Sprite(t, "event_icon", "img_btn_round_orange", new Vector2(-218, 348), new Vector2(64, 64), depth: 1);
        UIBuilder.Sprite(badge.Transform, "glyph", "img_icon_event", new Vector2(0, 2), new Vector2(36, 36), depth: 2);
        // Centred at 30 and 420 wide, the text starts at x -180, just right of the badge, which
        // ends at -186; the player label shares that left edge.
        var board = UIBuilder.Label(t, "board", "Event Level", new Vector2(30, 362), new Vector2(420, 40), 32f, depth: 2, color: UIPalette.Ink);
        board.Font = UIPalette.TitleFont;
        board.Alignment = UITextAlignment.Left;
        var player = UIBuilder.Label(t, "player", "", new Vector2(30, 326), new Vector2(420, 32), 24f, depth: 2, color: UIPalette.Dusk);
        player.Alignment = UITextAlignment.Left;
        popup.playerLabel = player;
        UIBuilder.Sprite(t, "line", "img_white", new Vector2(0, 296), new Vector2(500, 2), depth: 1, color: UIPalette.Dusk.WithAlpha(0.25f));

        var list = UIBuilder.Child(t, "list");
        popup.listRoot = list.Transform;
        popup.firstRow = new Vector2(0, 254);

        // One parent holds the badge, icon and text, so the whole empty state can be switched
        // through a single object.
        var empty = UIBuilder.Child(t, "empty", new Vector2(0, 20));
        UIBuilder.Sprite(empty.Transform, "badge", "img_btn_round_grey", new Vector2(0, 70), new Vector2(120, 120), depth: 1);
        UIBuilder.Sprite(empty.Transform, "icon", "img_icon_ranking", new Vector2(0, 72), new Vector2(64, 64), depth: 2);
        UIBuilder.Label(empty.Transform, "text", "No times yet.\nPlay the event level to set one!", new Vector2(0, -60), new Vector2(440, 90), 28f, depth: 2, color: UIPalette.Dusk);
        popup.emptyState = empty;

        OkButton(popup, new Vector2(0, -380));
        return root;
    }

    /// <summary>The panel with its title in the header band and a close button that cancels.</summary>
    private static void Frame(UIPopupBase popup, string panel, Vector2 size, string title)
    {
        var t = popup.Transform;
        // As a raycast target the background takes presses that land on bare panel.
        UIBuilder.Sprite(t, "bg", panel, Vector2.Zero, size, depth: 0).RaycastTarget = true;
        // The title and close button share this height, 36 below the top edge: 454 for a 980-high
        // panel, 414 for 900.
        float band = (size.Y / 2f) - 36f;
        var label = UIBuilder.Label(t, "title", title, new Vector2(0, band), new Vector2(400, 56), 36f, depth: 2);
        label.Font = UIPalette.TitleFont;
        label.Effect = UILabelEffect.Shadow;
        label.EffectColor = UIPalette.Ink.WithAlpha(0.5f);
        popup.popupTitle = label;
        // On the 580-wide panel the button is centred at x 246 and spans 216 to 276, clear of the
        // title's box, which ends at 200.
        var close = UIBuilder.Button(t, "btn_close", "img_btn_round_red", new Vector2((size.X / 2f) - 44f, band), new Vector2(60, 60), depth: 3);
        UIBuilder.Sprite(close.Transform, "icon", "img_icon_close", Vector2.Zero, new Vector2(36, 36), depth: 4);
        // The popup is passed as an argument, so the static lambda captures nothing.
        close.AddOnClick(popup, static p => p.OnPopupCancel());
    }

    /// <summary>
    /// The caller picks the position to suit its panel: both popups place the centre 70 above the
    /// bottom edge, as with -420 for a height of 980.
    /// </summary>
    private static void OkButton(UIPopupBase popup, Vector2 position)
    {
        var ok = UIBuilder.Button(popup.Transform, "btn_ok", "img_btn_large_green", position, new Vector2(200, 84), depth: 3);
        var label = UIBuilder.Label(ok.Transform, "label", "OK", new Vector2(0, 4), new Vector2(180, 60), 36f, depth: 4);
        label.Font = UIPalette.TitleFont;
        label.Effect = UILabelEffect.Shadow;
        label.EffectColor = UIPalette.Ink.WithAlpha(0.4f);
        ok.AddOnClick(popup, static p => p.OnPopupOk());
        ok.mainAction = true;
        popup.okButton = ok.GameObject;
    }
}
