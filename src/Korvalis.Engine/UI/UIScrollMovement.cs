namespace Korvalis.Engine.UI;

/// <summary>The axis along which a scroll view moves its content.</summary>
public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}
