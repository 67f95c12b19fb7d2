using Korvalis.Core;
using Korvalis.UI;
using Korvalis.UI.Social;

namespace Korvalis.Services;

/// <summary>The games service's own screens: the achievements and the event leaderboard, as popups of the game.</summary>
public sealed partial class PlatformManager : Singleton<PlatformManager>
{
    /// <summary>Opens the achievements screen; it closes with OK, its close button or the back key.</summary>
    /// <returns>The popup, or null when its template is not registered.</returns>
    public UIPopupAchievements? ShowAchievementsUI() => Open(UIPopupAchievements.PopupName) as UIPopupAchievements;

    /// <summary>Opens the event leaderboard screen; it closes with OK, its close button or the back key.</summary>
    /// <returns>The popup, or null when its template is not registered.</returns>
    public UIPopupLeaderboard? ShowLeaderboardUI() => Open(UIPopupLeaderboard.PopupName) as UIPopupLeaderboard;

    private static UIPopupBase? Open(string name)
    {
        var popup = UIPopupBase.Push(name);
        if (popup is not null)
            popup.onPopupMessage = UIPopupBase.Pop;
        return popup;
    }
}
