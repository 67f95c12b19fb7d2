namespace Korvalis.UI;

/// <summary>How a popup was closed.</summary>
public enum UIPopupMsg
{
    Ok = 0,
    Cancel = 1,
}
