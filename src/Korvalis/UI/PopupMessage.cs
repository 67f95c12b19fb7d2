namespace Korvalis.UI;

/// <summary>Called when a popup's close has finished, with that popup.</summary>
public delegate void PopupMessage(UIPopupBase popup);
