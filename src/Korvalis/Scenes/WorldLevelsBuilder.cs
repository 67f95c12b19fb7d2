/*
 * Lays out the online levels tab and the rows inside it; what happens on a tap is left to
 * UIWorldLevels. Build runs once for a menu panel: it creates the component, hands it the widgets
 * it will update later and connects the buttons to its handlers. Row then adds one level under the
 * content transform that Build stored in world.content, with buttons that call back into the same
 * component. Both halves rely on UIWorldLevels.RowHeight, so the first row's position and the card
 * size change together.
 */
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.Remote;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>
/// The WORLD tab of level selection: the four orders, the search and the pages over a clipped,
/// dragged list of published levels, each with play, race the record, watch the record, the
/// record table, like and report.
/// </summary>
internal static class WorldLevelsBuilder
{
    /// <summary>
    /// With the size below, the list spans y from 190 down to -510, and the controls above it are
    /// placed from that top edge. Only the blocker, the clip and the frame follow X; the tabs,
    /// search bar, rows and status text assume it is 0.
    /// </summary>
    public static readonly Vector2 ListCenter = new(0f, -160f);
    public static readonly Vector2 ListSize = new(620f, 700f);

    /// <summary>
    /// Returns the component with its tab inactive, so the caller has to activate it.
    /// </summary>
    public static UIWorldLevels Build(MenuScene menu, Transform panel)
    {
        var list = UIBuilder.Panel(panel, "world_levels", 2);
        var world = list.GameObject.AddComponent<UIWorldLevels>();
        world.touchBlock = menu.touchBlock;
        world.sceneMask = menu.sceneMask;
        var t = list.Transform;

        float ordersY = ListCenter.Y + (ListSize.Y / 2f) + 110f;
        // Subtracting 1.5 centres exactly four tabs, at x = -225, -75, 75 and 225; another count
        // would sit off centre.
        for (int i = 0; i < UIWorldLevels.Orders.Length; i++)
        {
            // A for loop has one shared variable, so without this copy each tab would pass the
            // final value of i when clicked.
            int order = i;
            var button = UIBuilder.Button(t, "order_" + UIWorldLevels.Orders[i].Key, "img_tab_off", new Vector2((i - 1.5f) * 150f, ordersY), new Vector2(142f, 56f), 2);
            button.onClick = () => world.OnClickOrder(order);
            MenuSceneBuilder.Label(button.Transform, "text", UIWorldLevels.Orders[i].Text, new Vector2(0f, 2f), 22f, depth: 3);
            // Added in loop order, so an index in orderTabs matches the same index in Orders.
            world.orderTabs.Add(button.GameObject.GetComponent<UISprite>()!);
        }

        float barY = ListCenter.Y + (ListSize.Y / 2f) + 45f;
        var search = UIBuilder.Button(t, "search", "img_btn_small_blue", new Vector2(-130f, barY), new Vector2(340f, 56f), 2);
        search.onClick = world.OnClickSearch;
        world.searchLabel = UIBuilder.Label(search.Transform, "text", UIWorldLevels.SearchPrompt, new Vector2(0f, 2f), new Vector2(320f, 40f), 22f, 3);
        world.searchLabel.Overflow = UILabelOverflow.ShrinkContent;
        var previous = UIBuilder.Button(t, "previous", "img_btn_small_orange", new Vector2(100f, barY), new Vector2(90f, 56f), 2);
        previous.onClick = world.OnClickPrevious;
        MenuSceneBuilder.Label(previous.Transform, "text", "<", new Vector2(0f, 2f), 30f, depth: 3);
        world.pageLabel = UIBuilder.Label(t, "page", "1", new Vector2(177f, barY), new Vector2(60f, 40f), 26f, 2);
        var next = UIBuilder.Button(t, "next", "img_btn_small_orange", new Vector2(254f, barY), new Vector2(90f, 56f), 2);
        next.onClick = world.OnClickNext;
        MenuSceneBuilder.Label(next.Transform, "text", ">", new Vector2(0f, 2f), 30f, depth: 3);

        // The blocker under the rows stays under the clip, outside the content that moves.
        var back = UIBuilder.Blocker(t, "drag", ListSize);
        back.Transform.LocalPosition = new Vector3(ListCenter, 0f);
        var scroll = UIBuilder.Panel(t, "scroll", 3);
        scroll.Clipping = true;
        scroll.SetClipRegion(ListCenter, ListSize);
        world.scrollView = scroll.GameObject.AddComponent<UIScrollView>();
        world.scrollView.movement = UIScrollMovement.Vertical;
        back.GameObject.AddComponent<UIDragScrollView>().scrollView = world.scrollView;
        LevelMenuBuilder.ContentFrame(scroll.Transform, ListCenter, ListSize);
        // Half a row below the clip's top edge (190 - RowHeight / 2), so a row centred at y = 0
        // starts flush with the top.
        world.content = UIBuilder.Child(scroll.Transform, "rows", new Vector2(0f, ListCenter.Y + (ListSize.Y / 2f) - (UIWorldLevels.RowHeight / 2f))).Transform;
        // Parented to the tab and not to the scroll panel, so the message neither moves with the
        // rows nor gets clipped.
        world.statusLabel = UIBuilder.Label(t, "status", "", new Vector2(0f, 60f), new Vector2(540f, 200f), 28f, 4);
        world.statusLabel.Overflow = UILabelOverflow.ResizeHeight;
        list.GameObject.SetActive(false);
        return world;
    }

    /// <summary>One published level's row: its name and details, then play, race, watch, records, like and report.</summary>
    public static GameObject Row(UIWorldLevels world, Transform content, WorldLevelInfo level, float y)
    {
        // The card is 10 shorter than RowHeight, which leaves a gap between rows placed RowHeight
        // apart.
        var row = UIBuilder.Sprite(content, "row", "img_card", new Vector2(0f, y), new Vector2(600f, UIWorldLevels.RowHeight - 10f), 1);
        row.RaycastTarget = true;
        row.GameObject.AddComponent<UIDragScrollView>();
        var t = row.Transform;
        var name = UIBuilder.Label(t, "name", UIWorldLevels.Title(level), new Vector2(-284f, 24f), new Vector2(250f, 36f), 28f, 2, UIPalette.Ink);
        name.SetPivot(UIPivot.Left);
        name.Overflow = UILabelOverflow.ShrinkContent;
        name.Font = UIPalette.TitleFont;
        var details = UIBuilder.Label(t, "details", UIWorldLevels.Details(level), new Vector2(-284f, -18f), new Vector2(262f, 46f), 16f, 2, UIPalette.Dusk);
        details.SetPivot(UIPivot.Left);
        details.Overflow = UILabelOverflow.ShrinkContent;
        // These four arrays are matched by index, and names sets the loop's length: a new button
        // needs an entry in each, in the same position.
        Action[] actions = [() => world.Play(level), () => world.Race(level), () => world.Watch(level), () => world.Records(level), () => world.Like(level), () => world.Report(level)];
        string[] names = ["play", "race", "watch", "records", "like", "report"];
        string[] icons = ["img_icon_play", "img_icon_bolt", "img_icon_video", "img_icon_ranking", "img_icon_star", "img_icon_close"];
        string[] colours = ["green", "blue", "blue", "orange", "orange", "red"];
        for (int i = 0; i < names.Length; i++)
        {
            // Centres run from x = -6 to 274 in steps of 56, so the sixth button ends at 299, just
            // inside the card's half width of 300.
            var button = UIBuilder.Button(t, names[i], "img_btn_small_" + colours[i], new Vector2(-6f + (i * 56f), 0f), new Vector2(50f, 50f), 2);
            button.onClick = actions[i];
            // The button covers part of the card, so it gets its own drag component for drags that
            // begin on it.
            button.GameObject.AddComponent<UIDragScrollView>();
            UIBuilder.Sprite(button.Transform, "icon", icons[i], new Vector2(0f, 2f), new Vector2(28f, 28f), 3);
        }
        return row.GameObject;
    }
}
