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

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition => S.MousePosition;

    /// <summary>The first gamepad's left stick, each axis −1 to 1, y up.</summary>
    public static Vector2 LeftStick => S.LeftStick;

    /// <summary>The kind of device the player touched last (pointer press, key, pad button or stick).</summary>
    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>How many frames so far have seen a device touched (a pointer press, a key, a pad button or the stick); 0 before any.</summary>
    public static int DeviceUses => S.DeviceUses;

    /// <summary>Notches the mouse wheel turned this frame: positive away from the player, negative towards.</summary>
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>Whether the pointer went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerHeld && !S.PointerWasHeld;

    /// <summary>Whether the pointer is held this frame.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;

    /// <summary>Whether the pointer was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.PointerHeld && S.PointerWasHeld;

    public static bool GetKeyDown(KeyCode key) => S.Down.Contains(key);

    public static bool GetKey(KeyCode key) => S.Held.Contains(key);

    public static bool GetKeyUp(KeyCode key) => S.Up.Contains(key);

    public static bool GetButtonDown(GamePadButton button) => S.ButtonsDown.Contains(button);

    public static bool GetButton(GamePadButton button) => S.ButtonsHeld.Contains(button);

    public static bool GetButtonUp(GamePadButton button) => S.ButtonsUp.Contains(button);

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string InputString => S.InputString;

    /// <summary>Whether any key went down or the pointer was pressed this frame.</summary>
    public static bool AnyKeyDown => S.Down.Count > 0 || GetMouseButtonDown(0);

    internal static void Apply(InputState state)
    {
        var s = S;
        s.PointerWasHeld = s.PointerHeld;
        s.PointerHeld = state.PointerDown;
        s.MousePosition = state.PointerPosition;
        s.ScrollDelta = state.ScrollWheel;
        state.ScrollWheel = 0f;
        s.LeftStick = state.LeftStick;
        Screen.Width = state.ScreenWidth;
        Screen.Height = state.ScreenHeight;
        Edges(s.ButtonsHeld, state.ButtonSet, s.ButtonsDown, s.ButtonsUp);
        Edges(s.Held, state.HeldSet, s.Down, s.Up);
        foreach (var key in state.TappedKeys)
        {
            s.Down.Add(key);
            s.Up.Add(key);
        }
        state.TappedKeys.Clear();
        s.InputString = state.TypedText.Length == 0 ? "" : state.TypedText.ToString();
        state.TypedText.Clear();
        bool keys = s.Down.Count > 0;
        if (s.ButtonsDown.Contains(GamePadButton.B))
            s.Down.Add(KeyCode.Escape);
        if (s.ButtonsUp.Contains(GamePadButton.B))
            s.Up.Add(KeyCode.Escape);
        if (s.PointerHeld && !s.PointerWasHeld)
            s.LastDevice = InputDevice.Pointer;
        else if (keys)
            s.LastDevice = InputDevice.Keyboard;
        else if (s.ButtonsDown.Count > 0 || s.LeftStick.Length() >= StickActive)
            s.LastDevice = InputDevice.GamePad;
        else
            return;
        s.DeviceUses++;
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

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of Input.</summary>
    private sealed class State
    {
        public readonly HashSet<KeyCode> Held = [];
        public readonly HashSet<KeyCode> Down = [];
        public readonly HashSet<KeyCode> Up = [];
        public readonly HashSet<GamePadButton> ButtonsHeld = [];
        public readonly HashSet<GamePadButton> ButtonsDown = [];
        public readonly HashSet<GamePadButton> ButtonsUp = [];
        public bool PointerHeld;
        public bool PointerWasHeld;
        public Vector2 MousePosition;
        public Vector2 LeftStick;
        public InputDevice LastDevice;
        public int DeviceUses;
        public float ScrollDelta;
        public string InputString = "";
    }
}
