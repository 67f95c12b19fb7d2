namespace Korvalis.Engine.Controls;

/// <summary>Keys the game reads. Escape is the phone's back key.</summary>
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
}
