namespace Korvalis.Engine.Controls;

/// <summary>The buttons of the first gamepad that the game reads.</summary>
public enum GamePadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
