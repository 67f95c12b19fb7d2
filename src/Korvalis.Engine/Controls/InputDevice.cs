namespace Korvalis.Engine.Controls;

/// <summary>Which kind of device the player used last: screens show hints and the focus ring for it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    GamePad,
}
