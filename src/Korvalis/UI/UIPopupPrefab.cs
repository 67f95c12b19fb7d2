namespace Korvalis.UI;

/// <summary>The kind of common popup <see cref="UIPopupBase.Push(UIPopupPrefab)"/> makes.</summary>
public enum UIPopupPrefab
{
    Ok = 0,
    OkCancel = 1,
}
