using System.Numerics;

namespace Korvalis.Engine.Controls;

/// <summary>
/// The input the game reads this frame: the primary pointer with its press and release
/// edges, keys, the first gamepad and the screen size. Filled by the runtime from the host's
/// <see cref="InputState"/> at the start of every frame. A gamepad's B is the back key: its
/// press and release are also the press and release of <see cref="KeyCode.Escape"/>.
/// </summary>
public static class Input
{
    /// <summary>How far the stick must lean before it counts as the player using the pad.</summary>
    private const float StickActive = 0.5f;

    private static readonly HashSet<KeyCode> Held = [];
    private static readonly HashSet<KeyCode> Down = [];
    private static readonly HashSet<KeyCode> Up = [];
    private static readonly HashSet<GamePadButton> ButtonsHeld = [];
    private static readonly HashSet<GamePadButton> ButtonsDown = [];
    private static readonly HashSet<GamePadButton> ButtonsUp = [];
    private static bool s_PointerHeld;
    private static bool s_PointerWasHeld;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>The first gamepad's left stick, each axis −1 to 1, y up.</summary>
    public static Vector2 LeftStick { get; private set; }

    /// <summary>The kind of device the player touched last (pointer press, key, pad button or stick).</summary>
    public static InputDevice LastDevice { get; private set; }

    /// <summary>Notches the mouse wheel turned this frame: positive away from the player, negative towards.</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Whether the pointer went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && s_PointerHeld && !s_PointerWasHeld;

    /// <summary>Whether the pointer is held this frame.</summary>
    public static bool GetMouseButton(int button) => button == 0 && s_PointerHeld;

    /// <summary>Whether the pointer was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !s_PointerHeld && s_PointerWasHeld;

    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);

    public static bool GetKey(KeyCode key) => Held.Contains(key);

    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    public static bool GetButtonDown(GamePadButton button) => ButtonsDown.Contains(button);

    public static bool GetButton(GamePadButton button) => ButtonsHeld.Contains(button);

    public static bool GetButtonUp(GamePadButton button) => ButtonsUp.Contains(button);

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>Whether any key went down or the pointer was pressed this frame.</summary>
    public static bool AnyKeyDown => Down.Count > 0 || GetMouseButtonDown(0);

    internal static void Apply(InputState state)
    {
        s_PointerWasHeld = s_PointerHeld;
        s_PointerHeld = state.PointerDown;
        MousePosition = state.PointerPosition;
        ScrollDelta = state.ScrollWheel;
        state.ScrollWheel = 0f;
        LeftStick = state.LeftStick;
        Screen.Width = state.ScreenWidth;
        Screen.Height = state.ScreenHeight;
        Edges(ButtonsHeld, state.ButtonSet, ButtonsDown, ButtonsUp);
        Edges(Held, state.HeldSet, Down, Up);
        foreach (var key in state.TappedKeys)
        {
            Down.Add(key);
            Up.Add(key);
        }
        state.TappedKeys.Clear();
        InputString = state.TypedText.Length == 0 ? "" : state.TypedText.ToString();
        state.TypedText.Clear();
        bool keys = Down.Count > 0;
        if (ButtonsDown.Contains(GamePadButton.B))
            Down.Add(KeyCode.Escape);
        if (ButtonsUp.Contains(GamePadButton.B))
            Up.Add(KeyCode.Escape);
        if (GetMouseButtonDown(0))
            LastDevice = InputDevice.Pointer;
        else if (keys)
            LastDevice = InputDevice.Keyboard;
        else if (ButtonsDown.Count > 0 || LeftStick.Length() >= StickActive)
            LastDevice = InputDevice.GamePad;
    }

    /// <summary>Works out what went down and up between the last frame's set and this one's, then keeps this one.</summary>
    private static void Edges<T>(HashSet<T> held, HashSet<T> now, HashSet<T> down, HashSet<T> up)
    {
        down.Clear();
        up.Clear();
        foreach (var item in held)
        {
            if (!now.Contains(item))
                up.Add(item);
        }
        foreach (var item in now)
        {
            if (!held.Contains(item))
                down.Add(item);
        }
        held.Clear();
        held.UnionWith(now);
    }

    internal static void Reset()
    {
        Held.Clear();
        Down.Clear();
        Up.Clear();
        ButtonsHeld.Clear();
        ButtonsDown.Clear();
        ButtonsUp.Clear();
        s_PointerHeld = false;
        s_PointerWasHeld = false;
        MousePosition = Vector2.Zero;
        ScrollDelta = 0f;
        LeftStick = Vector2.Zero;
        LastDevice = InputDevice.Pointer;
        InputString = "";
    }
}
