namespace Korvalis.UI;

/// <summary>Which buttons a popup shows; a popup class reads it in <see cref="UIPopupBase.SetButtonType"/>.</summary>
public enum UIPopupButtonType
{
    None = 0,
    Ok = 1,
    OkCancel = 2,
}
