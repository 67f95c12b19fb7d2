using Korvalis.Engine.Controls;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Korvalis.Desktop.Controls;

/// <summary>
/// Reads the mouse, the first touch, the keyboard and the first gamepad into the runtime's
/// input state once per frame. Positions are screen pixels with the origin at the bottom left. A key pressed
/// and released between two frames still counts as a tap, because key-down events are
/// collected as they arrive; so are typed characters.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (Keys Key, KeyCode Code)[] KeyMap =
    [
        (Keys.Escape, KeyCode.Escape),
        (Keys.Space, KeyCode.Space),
        (Keys.Enter, KeyCode.Enter),
        (Keys.Left, KeyCode.Left),
        (Keys.Right, KeyCode.Right),
        (Keys.Up, KeyCode.Up),
        (Keys.Down, KeyCode.Down),
        (Keys.F12, KeyCode.F12),
        (Keys.A, KeyCode.A),
        (Keys.D, KeyCode.D),
        (Keys.P, KeyCode.P),
        (Keys.Tab, KeyCode.Tab),
        (Keys.F11, KeyCode.F11),
        (Keys.LeftShift, KeyCode.LeftShift),
        (Keys.RightShift, KeyCode.RightShift),
        (Keys.LeftAlt, KeyCode.LeftAlt),
        (Keys.RightAlt, KeyCode.RightAlt),
    ];

    private static readonly (Buttons Button, GamePadButton Code)[] ButtonMap =
    [
        (Buttons.A, GamePadButton.A),
        (Buttons.B, GamePadButton.B),
        (Buttons.X, GamePadButton.X),
        (Buttons.Y, GamePadButton.Y),
        (Buttons.Start, GamePadButton.Start),
        (Buttons.Back, GamePadButton.Back),
        (Buttons.DPadUp, GamePadButton.DPadUp),
        (Buttons.DPadDown, GamePadButton.DPadDown),
        (Buttons.DPadLeft, GamePadButton.DPadLeft),
        (Buttons.DPadRight, GamePadButton.DPadRight),
    ];

    private readonly HashSet<KeyCode> m_PressedSinceLastFrame = [];
    private readonly MouseWheel m_Wheel = new();
    private readonly System.Text.StringBuilder m_Typed = new();

    public DesktopInput(GameWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.KeyDown += (_, e) =>
        {
            var code = ToKeyCode(e.Key);
            if (code != KeyCode.None)
                m_PressedSinceLastFrame.Add(code);
        };
        window.TextInput += (_, e) => m_Typed.Append(e.Character);
    }

    /// <summary>Whether the mouse or touch drives the pointer; off while a bot plays through it.</summary>
    public bool ReadPointer { get; set; } = true;

    /// <summary>Fills the state for the coming frame from the devices and the window's size.</summary>
    public void Read(InputState state, int width, int height, bool windowActive)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.ScreenWidth = width;
        state.ScreenHeight = height;

        if (ReadPointer)
        {
            var touches = TouchPanel.GetState();
            if (touches.Count > 0)
            {
                var touch = touches[0];
                state.PointerPosition = new NVector2(touch.Position.X, height - touch.Position.Y);
                state.PointerDown = touch.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            }
            else
            {
                var mouse = Mouse.GetState();
                state.PointerPosition = new NVector2(mouse.X, height - mouse.Y);
                state.PointerDown = windowActive && mouse.LeftButton == ButtonState.Pressed;
                state.ScrollWheel = m_Wheel.Take(mouse.ScrollWheelValue, windowActive);
            }
        }

        var keyboard = Keyboard.GetState();
        foreach (var (key, code) in KeyMap)
        {
            bool down = windowActive && keyboard.IsKeyDown(key);
            state.SetKey(code, down);
            if (!down && m_PressedSinceLastFrame.Contains(code))
                state.TappedKeys.Add(code);
        }
        m_PressedSinceLastFrame.Clear();

        var pad = GamePad.GetState(PlayerIndex.One);
        bool usePad = windowActive && pad.IsConnected;
        var stick = pad.ThumbSticks.Left;
        state.LeftStick = usePad ? new NVector2(stick.X, stick.Y) : NVector2.Zero;
        foreach (var (button, code) in ButtonMap)
            state.SetButton(code, usePad && pad.IsButtonDown(button));
        if (windowActive)
            state.TypedText.Append(m_Typed);
        m_Typed.Clear();
    }

    internal static KeyCode ToKeyCode(Keys key)
    {
        foreach (var (k, code) in KeyMap)
        {
            if (k == key)
                return code;
        }
        return KeyCode.None;
    }
}
