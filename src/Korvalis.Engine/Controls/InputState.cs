using System.Numerics;

namespace Korvalis.Engine.Controls;

/// <summary>
/// What the host saw of the devices for one frame: the primary pointer, the keys held, the
/// first gamepad and the screen size. Hosts and test scripts write it before a frame; the
/// runtime derives the pressed and released edges from the previous frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> m_Held = [];
    private readonly HashSet<GamePadButton> m_Buttons = [];

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary pointer (left button or first touch) is down.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Width of the drawing surface in pixels.</summary>
    public int ScreenWidth { get; set; } = 640;

    /// <summary>Height of the drawing surface in pixels.</summary>
    public int ScreenHeight { get; set; } = 1136;

    /// <summary>Keys held down.</summary>
    public IReadOnlySet<KeyCode> HeldKeys => m_Held;

    internal HashSet<KeyCode> HeldSet => m_Held;

    /// <summary>The first gamepad's left stick, each axis −1 to 1, y up; zero without a pad.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Gamepad buttons held down.</summary>
    public IReadOnlySet<GamePadButton> HeldButtons => m_Buttons;

    internal HashSet<GamePadButton> ButtonSet => m_Buttons;

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
            m_Held.Add(key);
        else
            m_Held.Remove(key);
    }

    public void SetButton(GamePadButton button, bool down)
    {
        if (down)
            m_Buttons.Add(button);
        else
            m_Buttons.Remove(button);
    }

    /// <summary>
    /// Notches the mouse wheel turned since the last frame: positive away from the player (to
    /// see what is above), negative towards. Read once by the frame, then back to 0.
    /// </summary>
    public float ScrollWheel { get; set; }

    /// <summary>Keys that go down for exactly one frame (a tap of the back key, say).</summary>
    public HashSet<KeyCode> TappedKeys { get; } = [];

    /// <summary>Characters typed since the last frame, as the keyboard layout made them ('\b' for backspace, '\r' for return).</summary>
    public System.Text.StringBuilder TypedText { get; } = new();
}
