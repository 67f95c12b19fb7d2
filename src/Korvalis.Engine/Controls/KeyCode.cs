namespace Korvalis.Engine.Controls;

/// <summary>Keys the game reads. Escape is the phone's back key; a gamepad's B presses it too.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    F12,
    A,
    D,
    P,
    Tab,
    F11,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
}
