using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The way to the player's own levels: level selection opened on its My levels tab.</summary>
public sealed partial class MenuScene
{
    public void OnClickMyLevels()
    {
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            touchBlock.SetActive(false);
            mainMenu.SetActive(false);
            levelMenu.SetActive(true);
            myLevels.ShowTab(mine: true);
            sceneMask.Open(0f, static () => { });
        });
    }
}
