using System.Numerics;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>Short hands for scene builders and template factories that lay out widgets in code.</summary>
public static class UIBuilder
{
    /// <summary>A child object at a local position.</summary>
    public static GameObject Child(Transform parent, string name, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(name) { Layer = parent.GameObject.Layer };
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A panel on a new child object.</summary>
    public static UIPanel Panel(Transform parent, string name, int depth, Vector2 position = default)
    {
        var panel = Child(parent, name, position).AddComponent<UIPanel>();
        panel.Depth = depth;
        return panel;
    }

    /// <summary>A sprite of the atlas (plain colour when the name is null or missing), nine-sliced when the sprite has borders.</summary>
    public static UISprite Sprite(Transform parent, string name, string? spriteName, Vector2 position, Vector2 size, int depth = 0, Color? color = null)
    {
        var sprite = Child(parent, name, position).AddComponent<UISprite>();
        sprite.SpriteName = spriteName;
        if (sprite.Sprite is { Border.IsZero: false })
            sprite.Type = UISpriteType.Sliced;
        sprite.SetSize(size.X, size.Y);
        sprite.Depth = depth;
        sprite.Color = color ?? Color.White;
        return sprite;
    }

    /// <summary>A label in the game's font.</summary>
    public static UILabel Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, int depth = 0, Color? color = null)
    {
        var label = Child(parent, name, position).AddComponent<UILabel>();
        label.SetSize(size.X, size.Y);
        label.FontSize = fontSize;
        label.Depth = depth;
        label.Color = color ?? Color.White;
        label.Text = text;
        return label;
    }

    /// <summary>A button: a sprite that reacts to the pointer.</summary>
    public static UIButton Button(Transform parent, string name, string? spriteName, Vector2 position, Vector2 size, int depth = 0, Color? color = null)
    {
        var sprite = Sprite(parent, name, spriteName, position, size, depth, color);
        return sprite.GameObject.AddComponent<UIButton>();
    }

    /// <summary>A widget that only catches the pointer (a touch blocker).</summary>
    public static UIWidget Blocker(Transform parent, string name, Vector2 size, int depth = 0)
    {
        var widget = Child(parent, name).AddComponent<UIWidget>();
        widget.SetSize(size.X, size.Y);
        widget.Depth = depth;
        widget.RaycastTarget = true;
        return widget;
    }
}
