using System.Numerics;

namespace Korvalis.Engine.Controls;

/// <summary>
/// The input the game reads this frame: the primary pointer with its press and release
/// edges, keys and the screen size. Filled by the runtime from the host's <see cref="InputState"/>
/// at the start of every frame.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Held = [];
    private static readonly HashSet<KeyCode> Down = [];
    private static readonly HashSet<KeyCode> Up = [];
    private static bool s_PointerHeld;
    private static bool s_PointerWasHeld;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Whether the pointer went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && s_PointerHeld && !s_PointerWasHeld;

    /// <summary>Whether the pointer is held this frame.</summary>
    public static bool GetMouseButton(int button) => button == 0 && s_PointerHeld;

    /// <summary>Whether the pointer was released this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !s_PointerHeld && s_PointerWasHeld;

    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);

    public static bool GetKey(KeyCode key) => Held.Contains(key);

    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);

    /// <summary>Whether any key went down or the pointer was pressed this frame.</summary>
    public static bool AnyKeyDown => Down.Count > 0 || GetMouseButtonDown(0);

    internal static void Apply(InputState state)
    {
        s_PointerWasHeld = s_PointerHeld;
        s_PointerHeld = state.PointerDown;
        MousePosition = state.PointerPosition;
        Screen.Width = state.ScreenWidth;
        Screen.Height = state.ScreenHeight;
        Down.Clear();
        Up.Clear();
        foreach (var key in Held)
        {
            if (!state.HeldSet.Contains(key))
                Up.Add(key);
        }
        foreach (var key in state.HeldSet)
        {
            if (!Held.Contains(key))
                Down.Add(key);
        }
        foreach (var key in state.TappedKeys)
        {
            Down.Add(key);
            Up.Add(key);
        }
        state.TappedKeys.Clear();
        Held.Clear();
        Held.UnionWith(state.HeldSet);
    }

    internal static void Reset()
    {
        Held.Clear();
        Down.Clear();
        Up.Clear();
        s_PointerHeld = false;
        s_PointerWasHeld = false;
        MousePosition = Vector2.Zero;
    }
}
