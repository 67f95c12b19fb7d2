using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;

namespace Korvalis.Templates;

/// <summary>The frame the menu's popups share: a cream panel, a ribbon with the title, and a round close button that cancels.</summary>
internal static class PopupChrome
{
    /// <summary>The panel of <paramref name="size"/> centred at <paramref name="center"/>, its ribbon across the top edge and the close button.</summary>
    public static void Frame(UIPopupBase popup, string title, Vector2 center, Vector2 size)
    {
        var t = popup.Transform;
        UIBuilder.Sprite(t, "bg", "img_panel", center, size, depth: 0).RaycastTarget = true;
        float top = center.Y + (size.Y / 2f);
        UIBuilder.Sprite(t, "ribbon", "img_ribbon", new Vector2(center.X, top - 6f), new Vector2(400, 84), depth: 1);
        var label = UIBuilder.Label(t, "title", title, new Vector2(center.X, top), new Vector2(320, 56), 40f, depth: 2);
        label.Font = UIPalette.TitleFont;
        label.Effect = UILabelEffect.Shadow;
        label.EffectColor = UIPalette.Ink.WithAlpha(0.5f);
        var close = UIBuilder.Button(t, "btn_close", "img_btn_round_red", new Vector2(center.X + (size.X / 2f) - 44f, top - 44f), new Vector2(68, 68), depth: 3);
        UIBuilder.Sprite(close.Transform, "icon", "img_icon_close", Vector2.Zero, new Vector2(36, 36), depth: 4);
        close.AddOnClick(popup, static p => p.OnPopupCancel());
    }

    /// <summary>A bold label with a soft shadow, for numbers and captions on buttons.</summary>
    public static UILabel BoldLabel(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, int depth, Color? color = null)
    {
        var label = UIBuilder.Label(parent, name, text, position, size, fontSize, depth, color);
        label.Font = UIPalette.TitleFont;
        if (color is null)
        {
            label.Effect = UILabelEffect.Shadow;
            label.EffectColor = UIPalette.Ink.WithAlpha(0.45f);
        }
        return label;
    }

    /// <summary>A vertical list clipped to <paramref name="size"/> at <paramref name="center"/>, draggable on its empty part,
    /// with a recycling grid whose first line sits at the top.</summary>
    public static (UIGridReuse Grid, UIDragScrollView Drag) List(Transform parent, Vector2 center, Vector2 size, int columns, Vector2 cell)
    {
        var drag = UIBuilder.Blocker(parent, "drag", size, depth: 1);
        drag.Transform.LocalPosition = new Vector3(center, 0f);
        var panel = UIBuilder.Panel(parent, "list", 1, center);
        panel.SetClipRegion(Vector2.Zero, size);
        var view = panel.GameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        var dragScroll = drag.GameObject.AddComponent<UIDragScrollView>();
        dragScroll.scrollView = view;
        var grid = UIBuilder.Child(panel.Transform, "contents", new Vector2(0, (size.Y - cell.Y) / 2f)).AddComponent<UIGridReuse>();
        grid.pivot = UIPivot.Top;
        grid.maxColumn = columns;
        grid.cellWidth = cell.X;
        grid.cellHeight = cell.Y;
        return (grid, dragScroll);
    }
}
