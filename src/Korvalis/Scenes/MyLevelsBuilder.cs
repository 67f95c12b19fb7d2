using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Levels;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>
/// The My levels tab of level selection: three tabs in the header in place of its title (the
/// numbered levels, My levels and WORLD), and a panel with NEW and PASTE CODE over a clipped,
/// dragged list of the player's levels.
/// </summary>
internal static class MyLevelsBuilder
{
    /// <summary>
    /// With ListSize this spans y from -120 + 390 = 270 down to -510. The clip region, drag area,
    /// button row and first row all derive from the pair.
    /// </summary>
    public static readonly Vector2 ListCenter = new(0f, -120f);
    public static readonly Vector2 ListSize = new(620f, 780f);

    /// <summary>A row's card and its buttons: their size, the step between them and the room left at the card's edge.</summary>
    public const float RowWidth = 600f;
    public const float ButtonSize = 52f;
    public const float ButtonStep = 56f;
    public const float ButtonMargin = 12f;

    /// <summary>Adds the tabs to the header and the My levels panel beside the numbered list.</summary>
    public static UIMyLevels Build(MenuScene menu, Transform panel, GameObject levelsList, float headerY)
    {
        var my = panel.GameObject.AddComponent<UIMyLevels>();
        my.levelsList = levelsList;
        my.touchBlock = menu.touchBlock;
        my.sceneMask = menu.sceneMask;
        my.levelsTab = Tab(panel, "tab_levels", "LEVELS", new Vector2(-122f, headerY), "img_tab_on", my.OnClickLevelsTab);
        my.myTab = Tab(panel, "tab_mine", "MY LEVELS", new Vector2(47f, headerY), "img_tab_off", my.OnClickMyTab);
        my.worldTab = Tab(panel, "tab_world", "WORLD", new Vector2(212f, headerY), "img_tab_off", my.OnClickWorldTab);
        my.world = WorldLevelsBuilder.Build(menu, panel);

        var list = UIBuilder.Panel(panel, "my_levels", 2);
        my.myList = list.GameObject;
        float buttonsY = ListCenter.Y + (ListSize.Y / 2f) + 50f;
        Action[] actions = [my.OnClickNew, my.OnClickPaste];
        string[] names = ["new", "paste"];
        string[] texts = ["NEW", "PASTE CODE"];
        string[] colours = ["green", "orange"];
        for (int i = 0; i < names.Length; i++)
        {
            var button = UIBuilder.Button(list.Transform, names[i], "img_btn_small_" + colours[i], new Vector2((i - 0.5f) * 290f, buttonsY), new Vector2(270f, 70f), 2);
            button.onClick = actions[i];
            MenuSceneBuilder.Label(button.Transform, "text", texts[i], new Vector2(0f, 2f), 28f, depth: 3);
        }

        // The blocker under the rows stays under the clip, outside the content that moves.
        var back = UIBuilder.Blocker(list.Transform, "drag", ListSize);
        back.Transform.LocalPosition = new Vector3(ListCenter, 0f);
        var scroll = UIBuilder.Panel(list.Transform, "scroll", 3);
        scroll.Clipping = true;
        scroll.SetClipRegion(ListCenter, ListSize);
        my.scrollView = scroll.GameObject.AddComponent<UIScrollView>();
        my.scrollView.movement = UIScrollMovement.Vertical;
        back.GameObject.AddComponent<UIDragScrollView>().scrollView = my.scrollView;
        LevelMenuBuilder.ContentFrame(scroll.Transform, ListCenter, ListSize);
        my.content = UIBuilder.Child(scroll.Transform, "rows", new Vector2(0f, ListCenter.Y + (ListSize.Y / 2f) - (UIMyLevels.RowHeight / 2f))).Transform;
        my.emptyLabel = UIBuilder.Label(list.Transform, "empty", UIMyLevels.EmptyText, new Vector2(0f, 100f), new Vector2(520f, 120f), 28f, 4);
        my.emptyLabel.Overflow = UILabelOverflow.ResizeHeight;
        list.GameObject.SetActive(false);
        return my;
    }

    /// <summary>One level's row: its name and details, then play, edit, rename, share, publish and delete.</summary>
    public static GameObject Row(UIMyLevels my, Transform content, MyLevel entry, float y)
    {
        var row = UIBuilder.Sprite(content, "row", "img_card", new Vector2(0f, y), new Vector2(RowWidth, UIMyLevels.RowHeight - 10f), 1);
        row.RaycastTarget = true;
        row.GameObject.AddComponent<UIDragScrollView>();
        var t = row.Transform;
        var name = UIBuilder.Label(t, "name", UIMyLevels.Title(entry.Level), new Vector2(-284f, 18f), new Vector2(236f, 36f), 28f, 2, UIPalette.Ink);
        name.SetPivot(UIPivot.Left);
        name.Overflow = UILabelOverflow.ShrinkContent;
        name.Font = UIPalette.TitleFont;
        var details = UIBuilder.Label(t, "details", UIMyLevels.Details(entry), new Vector2(-284f, -22f), new Vector2(236f, 28f), 17f, 2, UIPalette.Dusk);
        details.SetPivot(UIPivot.Left);
        details.Overflow = UILabelOverflow.ShrinkContent;
        Action[] actions = [() => my.Play(entry), () => my.Edit(entry), () => my.Rename(entry), () => my.Share(entry), () => my.Publish(entry), () => my.Delete(entry)];
        string[] names = ["play", "edit", "rename", "share", "publish", "delete"];
        string[] icons = ["img_icon_play", "img_icon_settings", "img_icon_info", "img_icon_share", "img_icon_event", "img_icon_close"];
        string[] colours = ["green", "blue", "blue", "orange", "orange", "red"];
        // The buttons end a margin inside the card's right edge; each says what it does under it.
        float x = (RowWidth / 2f) - ButtonMargin - (ButtonSize / 2f) - ((names.Length - 1) * ButtonStep);
        for (int i = 0; i < names.Length; i++)
        {
            var at = new Vector2(x + (i * ButtonStep), 10f);
            var button = UIBuilder.Button(t, names[i], "img_btn_small_" + colours[i], at, new Vector2(ButtonSize, ButtonSize), 2);
            button.onClick = actions[i];
            button.GameObject.AddComponent<UIDragScrollView>();
            UIBuilder.Sprite(button.Transform, "icon", icons[i], new Vector2(0f, 2f), new Vector2(30f, 30f), 3);
            var caption = UIBuilder.Label(t, names[i] + "_caption", names[i].ToUpperInvariant(), at - new Vector2(0f, 42f), new Vector2(ButtonStep, 20f), 14f, 2, UIPalette.Dusk);
            caption.Font = UIPalette.TitleFont;
        }
        return row.GameObject;
    }

    private static UISprite Tab(Transform parent, string name, string text, Vector2 at, string sprite, Action onClick)
    {
        var tab = UIBuilder.Button(parent, name, sprite, at, new Vector2(160f, 64f), 2);
        tab.onClick = onClick;
        MenuSceneBuilder.Label(tab.Transform, "text", text, new Vector2(0f, 2f), 24f, depth: 3);
        return tab.GameObject.GetComponent<UISprite>()!;
    }
}
