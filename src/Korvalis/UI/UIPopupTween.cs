namespace Korvalis.UI;

/// <summary>Whether a popup's opening and closing are animated.</summary>
public enum UIPopupTween
{
    None = 0,
    Tween = 1,
}
