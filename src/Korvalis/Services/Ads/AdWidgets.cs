using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.UI;

namespace Korvalis.Services.Ads;

/// <summary>The small widget builders the ad screens share.</summary>
internal static class AdWidgets
{
    /// <summary>The pictogram that goes with a house advertisement (a video's comes from <see cref="RewardedVideoTexts"/>).</summary>
    public static string IconFor(HouseCreative creative) => creative.Title switch
    {
        "EVENT LEVEL" => "img_icon_event",
        "NEW SKINS" => "img_icon_shop",
        "DAILY BONUS" => "img_icon_gift",
        "GEMS" => "img_icon_gem_big",
        _ => "img_icon_star",
    };

    public static GameObject Child(Transform parent, string name, Vector2 position)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>An atlas sprite (nine-sliced when the sprite has borders) over a rectangle centred at a point.</summary>
    public static UISprite Sprite(Transform parent, string name, string sprite, Vector2 position, Vector2 size, int depth, Color? colour = null)
    {
        var widget = Child(parent, name, position).AddComponent<UISprite>();
        widget.SpriteName = sprite;
        widget.Type = UISpriteType.Sliced;
        widget.SetSize(size.X, size.Y);
        widget.Depth = depth;
        widget.Color = colour ?? Color.White;
        return widget;
    }

    /// <summary>A label over a rectangle centred at a point; the text wraps to the width and shrinks to fit the height.</summary>
    public static UILabel Label(Transform parent, string name, string font, float size, Vector2 position, Vector2 box, int depth, Color colour, UITextAlignment alignment = UITextAlignment.Center)
    {
        var label = Child(parent, name, position).AddComponent<UILabel>();
        label.Font = font;
        label.FontSize = size;
        label.SetSize(box.X, box.Y);
        label.Alignment = alignment;
        label.Depth = depth;
        label.Color = colour;
        return label;
    }

    /// <summary>A button on a widget; <paramref name="steady"/> keeps the widget's colour on hover and press (a whole card).</summary>
    public static UIButton Button(UIWidget widget, Action onClick, bool steady = false)
    {
        var button = widget.GameObject.AddComponent<UIButton>();
        button.onClick = onClick;
        if (steady)
        {
            button.hover = widget.Color;
            button.pressed = widget.Color;
        }
        return button;
    }
}
