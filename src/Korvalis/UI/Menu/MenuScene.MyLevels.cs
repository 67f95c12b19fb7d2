using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The way to the player's own levels: level selection opened on its My levels tab.</summary>
public sealed partial class MenuScene
{
    public void OnClickMyLevels()
    {
        SoundManager.Instance?.PlayBtnPositive();
        ShowLevelMenu(() =>
        {
            myLevels.ShowTab(mine: true);
            sceneMask.Open(0f, static () => { });
        });
    }
}
