using System.Numerics;

namespace Korvalis.Engine.UI;

/// <summary>
/// Pointer notifications for the components of the widget the pointer hit. Every component
/// of that object that implements this interface hears them, in component order. Drag
/// movements are in design pixels.
/// </summary>
public interface IUIEventReceiver
{
    /// <summary>The pointer went down on the widget (true), or came up after going down on it (false).</summary>
    void OnPress(bool pressed)
    {
    }

    /// <summary>The pointer went down and came up on the widget without dragging.</summary>
    void OnClick()
    {
    }

    /// <summary>The pointer, pressed on this widget, moved past the drag threshold.</summary>
    void OnDragStart()
    {
    }

    /// <summary>A movement of the pressed pointer while dragging.</summary>
    void OnDrag(Vector2 delta)
    {
    }

    /// <summary>The pointer came up after a drag.</summary>
    void OnDragEnd()
    {
    }

    /// <summary>The free pointer (no button held) moved onto (true) or off (false) the widget.</summary>
    void OnHover(bool hovered)
    {
    }
}
