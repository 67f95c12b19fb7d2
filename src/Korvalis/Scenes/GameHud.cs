/*
 * Assembles the whole in-game interface in code and hands back the GameUI component that runs it.
 * Build creates that component first, because the section builders fill its fields with the
 * widgets they make and pass its OnClick methods to the buttons as handlers. The pause, result and
 * failure builders each start from Screen, which returns a hidden shell, and then add their own
 * contents. Everything visible goes through Sprite, Label or Button, and these in turn go through
 * Node, so positions are relative to the parent. No state is kept here between calls; the results
 * live in the scene objects and in the GameUI fields.
 */
using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Scenes;

/// <summary>
/// Builds the HUD of the Game scene in the 640 × 1136 design space (origin at the centre):
/// the 112-pixel strip above the top wall with the level, the time bar and stars (or the
/// event timer and cash), gold, gems and the pause button; and the pause, result and failure
/// screens, each a dimmed backdrop with a panel and large buttons.
/// </summary>
public static class GameHud
{
    private const float StripTop = UIRoot.DesignHeight / 2f;
    /// <summary>
    /// 568 - 112 = 456. At 100 design units to a world unit (1136 high against a camera half-height
    /// of 5.68) this is GameScene.TopFace, 4.56, so the strip ends at the top wall's inner face.
    /// Change the two together.
    /// </summary>
    private const float StripBottom = StripTop - 112f;
    /// <summary>
    /// The bar runs from x = -250 to -250 + 400 = 150. The event timer starts at the same left
    /// edge.
    /// </summary>
    private const float BarLeft = -250f;
    private const float BarWidth = 400f;

    private static readonly Color Ink = Color.FromHex("#3a2a5e");
    /// <summary>
    /// Also a switch: Label gives a shadow to text in exactly this colour and none to any other.
    /// </summary>
    private static readonly Color Light = Color.White;

    public static GameUI Build()
    {
        var root = UIRoot.Create("ui_root");
        var hud = Node(root.Transform, "hud", Vector2.Zero);
        // Added before anything else is built, since the builders need its fields and its click
        // handlers. It sits on "hud", not on the root, and GameScene gives this same transform to
        // GameFeel as its hud.
        var ui = hud.AddComponent<GameUI>();

        var strip = Sprite(hud.Transform, "strip", "img_hud_strip", new Vector2(0f, (StripTop + StripBottom) / 2f), new Vector2(UIRoot.DesignWidth, 112f), 0, sliced: true);
        // Makes the strip itself catch pointers, so a press between its widgets still lands on the
        // interface.
        strip.RaycastTarget = true;

        var level = Label(hud.Transform, "level", "LEVEL 1", new Vector2(-300f, StripTop - 30f), 30f, UIPivot.Left, 2, Light);
        ui.labelLevel = level;

        BuildTimeBar(ui, hud.Transform);
        BuildEventMode(hud.Transform);
        BuildCounters(ui, hud.Transform);
        // Starts with empty text, centred 40 units below the strip and so inside the field rather
        // than on the strip.
        ui.ghostLabel = Label(hud.Transform, "ghost", "", new Vector2(0f, StripBottom - 40f), 30f, UIPivot.Center, 3, Light);
        // In play the keys move the bar; the pause button is reached by P, Escape or Start instead.
        Button(hud.Transform, "pause", "img_btn_pause", null, null, new Vector2(270f, (StripTop + StripBottom) / 2f), new Vector2(72f, 72f), 3, ui.OnClickPause, sliced: false).focusable = false;

        BuildFirstPlayHint(hud.Transform);
        // The three screens are children of the root and siblings of "hud", so moving or hiding
        // the hud object leaves them alone.
        ui.pauseUI = BuildPause(ui, root.Transform);
        ui.resultUI = BuildResult(ui, root.Transform);
        ui.failedUI = BuildFailed(ui, root.Transform);

        // Depth 40 puts this panel over the screens, which use 10. It is left active here, unlike
        // them, so it takes presses until touchBlock is switched off.
        ui.touchBlock = Node(root.Transform, "touch_block", Vector2.Zero, depth: 40);
        var block = Sprite(ui.touchBlock.Transform, "block", "img_white", Vector2.Zero, new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight), 0);
        // Clear makes the sprite invisible, while RaycastTarget still lets it catch every press
        // over the design space.
        block.Color = Color.Clear;
        block.RaycastTarget = true;

        ui.sceneMask = SceneMask.Create();
        return ui;
    }

    private static void BuildTimeBar(GameUI ui, Transform hud)
    {
        var point = Node(hud, "point", new Vector2(0f, StripBottom + 34f));
        // Back and fill share position, size and left pivot, so a full bar covers its background
        // exactly; the fill's depth of 3 keeps it on top.
        var back = Sprite(point.Transform, "bar", "img_timebar_bg", new Vector2(BarLeft, 0f), new Vector2(BarWidth, 28f), 2, sliced: true, pivot: UIPivot.Left);
        var fill = Sprite(point.Transform, "fill", "img_timebar_fill", new Vector2(BarLeft, 0f), new Vector2(BarWidth, 28f), 3, sliced: true, pivot: UIPivot.Left);
        var slider = back.GameObject.AddComponent<UIProgressBar>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        // Set after both widgets are assigned; the bar starts full.
        slider.Value = 1f;
        ui.pointSlider = slider;

        // The stars sit where the bar takes them away: star 2 at one half, star 1 at one quarter.
        float[] at = [0.06f, 0.25f, 0.5f];
        ui.starList = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Sprite(point.Transform, "star" + i, "img_star_on", new Vector2(BarLeft + (BarWidth * at[i]), 2f), new Vector2(48f, 48f), 5);
            star.Color = GameUI.StarYellow;
            ui.starList[i] = star.GameObject;
        }
    }

    /// <summary>
    /// Takes the same place as the time bar, so only one of the two can be on show. No GameUI field
    /// receives these objects, which leaves their names and nesting as the way to find them; rename
    /// with care.
    /// </summary>
    private static void BuildEventMode(Transform hud)
    {
        var ev = Node(hud, "event_mode", new Vector2(0f, StripBottom + 34f));
        Label(ev.Transform, "timer", GameUI.FormatTime(0f), new Vector2(BarLeft, 0f), 30f, UIPivot.Left, 3, Light);
        var cash = Node(ev.Transform, "cash", new Vector2(80f, 0f));
        Sprite(cash.Transform, "icon", "img_icon_gem", Vector2.Zero, new Vector2(40f, 40f), 3);
        Label(cash.Transform, "count", "0", new Vector2(28f, 0f), 28f, UIPivot.Left, 3, Light);
        // The scene starts with the time bar showing and this group off.
        ev.SetActive(false);
    }

    /// <summary>
    /// The "coin" counter feeds goldLabel and the "gem" counter feeds cashLabel. There is no room
    /// to widen them: the gold card ends at x = 105 and the gem card spans 125 to 235, right up to
    /// the pause button's left edge at 234.
    /// </summary>
    private static void BuildCounters(GameUI ui, Transform hud)
    {
        var top = Node(hud, "top", new Vector2(0f, StripTop - 30f));
        var coin = Node(top.Transform, "coin", new Vector2(-10f, 0f));
        Sprite(coin.Transform, "bg", "img_counter_bg", new Vector2(50f, 0f), new Vector2(130f, 40f), 2, sliced: true);
        Sprite(coin.Transform, "icon", "img_icon_gold", Vector2.Zero, new Vector2(40f, 40f), 3);
        ui.goldLabel = Label(coin.Transform, "count", "0", new Vector2(26f, 0f), 26f, UIPivot.Left, 3, Light);
        var gem = Node(top.Transform, "gem", new Vector2(140f, 0f));
        Sprite(gem.Transform, "bg", "img_counter_bg", new Vector2(40f, 0f), new Vector2(110f, 40f), 2, sliced: true);
        Sprite(gem.Transform, "icon", "img_icon_gem", Vector2.Zero, new Vector2(40f, 40f), 3);
        ui.cashLabel = Label(gem.Transform, "count", "0", new Vector2(26f, 0f), 26f, UIPivot.Left, 3, Light);
    }

    /// <summary>The first level's hint, above the bar: a soft dark card with two lines.</summary>
    private static void BuildFirstPlayHint(Transform hud)
    {
        // The component sits on the parent and the visuals on the child "panel", so the card can
        // be hidden without switching off the component.
        var hint = Node(hud, "first_play_hint", Vector2.Zero).AddComponent<FirstPlayHint>();
        hint.panel = Node(hint.Transform, "panel", new Vector2(0f, -250f));
        var card = Sprite(hint.panel.Transform, "card", "img_white", Vector2.Zero, new Vector2(520f, 120f), 6);
        card.Color = new Color(0.05f, 0.03f, 0.12f, 0.55f);
        hint.label = Label(hint.panel.Transform, "text", FirstPlayHint.PointerText, Vector2.Zero, 30f, UIPivot.Center, 7, Light);
    }

    private static GameObject BuildPause(GameUI ui, Transform root)
    {
        // The buttons below step down by 115 with a height of 96, leaving gaps of 19. RESUME is
        // the main action.
        var screen = Screen(root, "pause", "img_panel_pause", "PAUSED", new Vector2(480f, 540f));
        Button(screen.Transform, "resume", "img_btn_large_green", "img_icon_play", "RESUME", new Vector2(0f, 80f), new Vector2(320f, 96f), 14, ui.OnClickResume).mainAction = true;
        Button(screen.Transform, "restart", "img_btn_large_blue", "img_icon_replay", "RESTART", new Vector2(0f, -35f), new Vector2(320f, 96f), 14, ui.OnClickRestart);
        Button(screen.Transform, "home", "img_btn_large_grey", "img_icon_home", GameUI.HomeText, new Vector2(0f, -150f), new Vector2(320f, 96f), 14, ui.OnClickHome);
        return screen;
    }

    private static GameObject BuildResult(GameUI ui, Transform root)
    {
        var screen = Screen(root, "result", "img_panel_result", GameUI.ClearTitle, new Vector2(560f, GameUI.ResultPanelHeight));
        var stars = Node(screen.Transform, "stars", new Vector2(0f, 190f));
        ui.resultStars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Slots stand at x = -150, 0 and 150, with the middle one raised by 24. Each stacks
            // the empty star, the glow and the lit star at depths 12, 13 and 14.
            var slot = Node(stars.Transform, "slot" + i, new Vector2((i - 1) * 150f, i == 1 ? 24f : 0f));
            Sprite(slot.Transform, "off", "img_star_big_off", Vector2.Zero, new Vector2(112f, 112f), 12);
            var fx = Sprite(slot.Transform, "fx", "img_glow", Vector2.Zero, new Vector2(180f, 180f), 13);
            fx.Color = new Color(1f, 0.95f, 0.6f, 0.8f);
            Sprite(slot.Transform, "star", "img_star_big_on", Vector2.Zero, new Vector2(112f, 112f), 14);
            // Stores the slot and not the lit star, so hiding this object would hide the empty
            // star too.
            ui.resultStars[i] = slot;
        }

        // Sets the height of the reward block. From y = 40, the time label's centre lands at 112,
        // just under the outer stars' lower edge at 134, and the star times at -30, above the top
        // of NEXT at -62. Moving it needs both gaps checked.
        var deco = Node(screen.Transform, "deco", new Vector2(0f, 40f));
        var reward = Node(deco.Transform, "reward", Vector2.Zero);
        var normal = Node(reward.Transform, "normal", Vector2.Zero);
        Sprite(normal.Transform, "bg", "img_card", Vector2.Zero, new Vector2(300f, 90f), 12, sliced: true);
        Sprite(normal.Transform, "icon", "img_icon_gold_big", new Vector2(-90f, 0f), new Vector2(80f, 80f), 13);
        ui.rewardCoinCount = Label(normal.Transform, "count", "0", new Vector2(-30f, 0f), 44f, UIPivot.Left, 14, Ink);
        // The clear's time over the reward, and under it the time each star asked for.
        Label(normal.Transform, "time", "", new Vector2(0f, 72f), 30f, UIPivot.Center, 14, Ink);
        Label(normal.Transform, "star_times", "", new Vector2(0f, -70f), 23f, UIPivot.Center, 14, Ink);
        // Overlaps "normal" at the same position, and both are left active here, so one must be
        // off when the screen is shown. The two button groups below follow the same pattern.
        var ev = Node(reward.Transform, "event", Vector2.Zero);
        Sprite(ev.Transform, "bg", "img_card", Vector2.Zero, new Vector2(360f, 110f), 12, sliced: true);
        Label(ev.Transform, "time", GameUI.FormatTime(0f), new Vector2(-150f, 20f), 36f, UIPivot.Left, 14, Ink);
        Sprite(ev.Transform, "icon", "img_icon_gem", new Vector2(-130f, -28f), new Vector2(40f, 40f), 13);
        Label(ev.Transform, "count", "0", new Vector2(-100f, -28f), 30f, UIPivot.Left, 14, Ink);

        var buttons = Node(screen.Transform, "buttons", Vector2.Zero);
        var normalButtons = Node(buttons.Transform, "normal", Vector2.Zero);
        Button(normalButtons.Transform, "next", "img_btn_large_green", "img_icon_next", "NEXT", new Vector2(0f, -110f), new Vector2(400f, 96f), 14, ui.OnClickNext).mainAction = true;
        Button(normalButtons.Transform, "adv", "img_btn_large_orange", "img_icon_video", "x2 GOLD", new Vector2(0f, -215f), new Vector2(400f, 96f), 14, ui.OnClickAds);
        Button(normalButtons.Transform, "replay", "img_btn_small_blue", "img_icon_replay", null, new Vector2(-100f, -315f), new Vector2(150f, 80f), 14, ui.OnClickReplay);
        Button(normalButtons.Transform, "home", "img_btn_small_grey", "img_icon_home", null, new Vector2(100f, -315f), new Vector2(150f, 80f), 14, ui.OnClickHome);
        var eventButtons = Node(buttons.Transform, "event", Vector2.Zero);
        // The second main action on this screen; each belongs to its own button group.
        Button(eventButtons.Transform, "replay", "img_btn_large_green", "img_icon_replay", "AGAIN", new Vector2(0f, -120f), new Vector2(400f, 96f), 14, ui.OnClickReplay).mainAction = true;
        Button(eventButtons.Transform, "home", "img_btn_large_grey", "img_icon_home", GameUI.HomeText, new Vector2(0f, -240f), new Vector2(400f, 96f), 14, ui.OnClickHome);
        return screen;
    }

    private static GameObject BuildFailed(GameUI ui, Transform root)
    {
        var screen = Screen(root, "failed", "img_panel_fail", "BALL LOST", new Vector2(520f, 620f));
        Label(screen.Transform, "hint", "Keep going with the bricks left?", new Vector2(0f, 150f), 28f, UIPivot.Center, 13, Ink);
        // "retry" keeps the run going on the bricks left, for gold; "restart" plays the level again from its start.
        var retry = Button(screen.Transform, "retry", "img_btn_large_green", "img_icon_play", GameUI.ContinueText, new Vector2(0f, 60f), new Vector2(400f, 96f), 14, ui.OnClickRetry);
        retry.mainAction = true;
        // The price is a child of the button and moves with it. Depth 16 keeps it above the
        // button's own icon and text, which Button places at 14 + 1 = 15.
        var gold = Node(retry.Transform, "gold", new Vector2(118f, 0f));
        Sprite(gold.Transform, "icon", "img_icon_gold", Vector2.Zero, new Vector2(36f, 36f), 16);
        Label(gold.Transform, "label", "0", new Vector2(22f, 0f), 28f, UIPivot.Left, 16, Light);
        Button(screen.Transform, "restart", "img_btn_large_blue", "img_icon_replay", "RESTART", new Vector2(0f, -50f), new Vector2(400f, 96f), 14, ui.OnClickRestart);
        Button(screen.Transform, "home", "img_btn_large_grey", "img_icon_home", GameUI.HomeText, new Vector2(0f, -160f), new Vector2(400f, 96f), 14, ui.OnClickHome);
        return screen;
    }

    /// <summary>A hidden full-screen backdrop that swallows touches, with a titled panel over it.</summary>
    private static GameObject Screen(Transform root, string name, string panelSprite, string title, Vector2 size)
    {
        // A depth above zero gives the screen its own UIPanel. The backdrop and panel sprites have
        // widget depths of only 0 and 1, so it is this panel that lifts them over the HUD's
        // widgets, which go up to 7.
        var screen = Node(root, name, Vector2.Zero, depth: 10);
        var dim = Sprite(screen.Transform, "dim", "img_white", Vector2.Zero, new Vector2(UIRoot.DesignWidth, UIRoot.DesignHeight), 0);
        dim.Color = new Color(0.05f, 0.03f, 0.12f, 0.62f);
        dim.RaycastTarget = true;
        Sprite(screen.Transform, "panel", panelSprite, Vector2.Zero, size, 1, sliced: true);
        Label(screen.Transform, "title", title, new Vector2(0f, (size.Y / 2f) - GameUI.ScreenTitleInset), 40f, UIPivot.Center, 2, Light).Font = UIPalette.TitleFont;
        // Hidden before it is returned, so callers add their buttons and labels to an inactive
        // object.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the sprite and puts the UIButton on the same object, with icon and text as children
    /// one depth higher. The button is returned so that callers can set mainAction or focusable.
    /// </summary>
    private static UIButton Button(Transform parent, string name, string sprite, string? icon, string? text, Vector2 at, Vector2 size, int depth, Action onClick, bool sliced = true)
    {
        var back = Sprite(parent, name, sprite, at, size, depth, sliced);
        var button = back.GameObject.AddComponent<UIButton>();
        button.onClick = onClick;
        if (icon is not null)
        {
            // Beside text, the icon's centre sits 52 units in from the left edge: x = -148 on a
            // 400-wide button, -108 on a 320-wide one. With no text it is centred.
            float x = text is null ? 0f : (-size.X / 2f) + 52f;
            Sprite(back.Transform, "icon", icon, new Vector2(x, 2f), new Vector2(44f, 44f), depth + 1);
        }
        if (text is not null)
            Label(back.Transform, "text", text, new Vector2(icon is null ? 0f : 20f, 2f), 34f, UIPivot.Center, depth + 1, Light).Font = UIPalette.TitleFont;
        return button;
    }

    /// <summary>
    /// Parents first and positions after, so "at" is read in the parent's space. Depth 0 means no
    /// UIPanel is added, and the node's widgets then belong to a panel further up.
    /// </summary>
    private static GameObject Node(Transform parent, string name, Vector2 at, int depth = 0)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        if (depth > 0)
            obj.AddComponent<UIPanel>().Depth = depth;
        return obj;
    }

    /// <summary>
    /// "at" is where the pivot goes: the centre by default, or the left edge with UIPivot.Left, as
    /// the time bar uses.
    /// </summary>
    private static UISprite Sprite(Transform parent, string name, string sprite, Vector2 at, Vector2 size, int depth, bool sliced = false, UIPivot pivot = UIPivot.Center)
    {
        var widget = Node(parent, name, at).AddComponent<UISprite>();
        widget.SpriteName = sprite;
        widget.Type = sliced ? UISpriteType.Sliced : UISpriteType.Simple;
        widget.SetPivot(pivot);
        widget.SetSize(size.X, size.Y);
        widget.Depth = depth;
        return widget;
    }

    private static UILabel Label(Transform parent, string name, string text, Vector2 at, float size, UIPivot pivot, int depth, Color color)
    {
        var label = Node(parent, name, at).AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = size;
        label.SetPivot(pivot);
        // Only a starting box, such as 360 × 39 for size 30; ResizeFreely then lets it follow the
        // text.
        label.SetSize(360f, size * 1.3f);
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.Color = color;
        // White text gets a shadow to stand out from the art behind it; Ink text, used on the
        // light cards, stays plain.
        label.Effect = color == Light ? UILabelEffect.Shadow : UILabelEffect.None;
        label.EffectColor = new Color(0f, 0f, 0f, 0.35f);
        label.Depth = depth;
        return label;
    }
}
