using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Scenes;

/// <summary>The level selection panel: a header with the way back and the tabs, and a clipped, dragged list of level tiles, four to a row (or, in the other tab, the player's own levels).</summary>
internal static class LevelMenuBuilder
{
    public const float CellWidth = 148f;
    public const float CellHeight = 156f;

    /// <summary>The list's clip: from below the header to near the bottom edge.</summary>
    public static readonly Vector2 ClipCenter = new(0f, -70f);
    public static readonly Vector2 ClipSize = new(620f, 880f);

    public static GameObject Build(MenuScene menu, Transform root)
    {
        var panel = UIBuilder.Panel(root, "level_menu", 1);
        var t = panel.Transform;
        var level = panel.GameObject.AddComponent<UILevel>();
        level.touchBlock = menu.touchBlock;
        level.sceneMask = menu.sceneMask;

        float headerY = MenuSceneBuilder.Top - 130f;
        UIBuilder.Sprite(t, "header", "img_card_dark", new Vector2(0f, headerY), new Vector2(600f, 96f), depth: 1);
        MenuSceneBuilder.RoundButton(t, "back", "grey", "back", null, new Vector2(-246f, headerY), 76f, 2, menu.OnClickGoMenu);

        // Drags and the wheel on the gaps between tiles scroll the list too. The blocker stays
        // under the clip, outside the content, so it is there however far the list has moved.
        var levels = UIBuilder.Child(t, "levels").Transform;
        var back = UIBuilder.Blocker(levels, "drag", ClipSize);
        back.Transform.LocalPosition = new Vector3(ClipCenter, 0f);

        var scroll = UIBuilder.Panel(levels, "scroll", 2);
        scroll.Clipping = true;
        scroll.SetClipRegion(ClipCenter, ClipSize);
        var view = scroll.GameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        level.dragScroll = back.GameObject.AddComponent<UIDragScrollView>();
        level.dragScroll.scrollView = view;
        ContentFrame(scroll.Transform, ClipCenter, ClipSize);

        float gridTop = ClipCenter.Y + (ClipSize.Y / 2f) - (CellHeight / 2f);
        var grid = UIBuilder.Child(scroll.Transform, "grid", new Vector2(0f, gridTop)).AddComponent<UIGridReuse>();
        grid.pivot = UIPivot.Top;
        grid.maxColumn = UILevel.Columns;
        grid.cellWidth = CellWidth;
        grid.cellHeight = CellHeight;
        level.contents = grid;
        menu.myLevels = MyLevelsBuilder.Build(menu, t, levels.GameObject, headerY);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// An empty widget over the clip at the list's start, moving with the content: it makes the
    /// list begin at the clip's top edge (the first line's slot, not its tile, meets it) and keeps
    /// a list shorter than the clip from scrolling. It catches no pointer.
    /// </summary>
    public static void ContentFrame(Transform scroll, Vector2 center, Vector2 size)
    {
        var frame = UIBuilder.Child(scroll, "frame", center).AddComponent<UIWidget>();
        frame.SetSize(size.X, size.Y);
    }
}
