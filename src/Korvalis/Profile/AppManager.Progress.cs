using Korvalis.UI;

namespace Korvalis.Profile;

public sealed partial class AppManager
{
    private UIPopupBase? popupProgress;
    private bool show_progress;

    /// <summary>The progress indicator the menus show while signing in: true opens it (once), false removes it.</summary>
    public bool ShowProgress
    {
        get => show_progress;
        set
        {
            show_progress = value;
            if (!value)
            {
                UIPopupBase.Pop(popupProgress);
                popupProgress = null;
                return;
            }
            if (popupProgress is not null && !popupProgress.IsDestroyed)
                return;
            popupProgress = UIPopupBase.Push("ui_popup_progress");
            if (popupProgress is not null)
                popupProgress.popupTween = UIPopupTween.None;
        }
    }
}
