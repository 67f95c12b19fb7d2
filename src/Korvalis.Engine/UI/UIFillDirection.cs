namespace Korvalis.Engine.UI;

/// <summary>Which way a progress bar fills, or a scroll bar's thumb moves, as its value grows.</summary>
public enum UIFillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
