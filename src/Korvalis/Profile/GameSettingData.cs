namespace Korvalis.Profile;

/// <summary>The economy numbers of the remote "settings" node.</summary>
public sealed class GameSettingData
{
    public const int PlayGoldSteps = 4;

    /// <summary>Gems paid for the menu's rewarded video.</summary>
    public int adsRewardCash;

    /// <summary>Gems given to a new profile.</summary>
    public int initCash;

    /// <summary>Gold given to a new profile.</summary>
    public int initGold;

    /// <summary>Gold per star for clearing a normal level.</summary>
    public int levelClearGold;

    /// <summary>The highest normal level offered.</summary>
    public int openLevel;

    /// <summary>Gold prices of the first, second, third and every further retry of a failed level.</summary>
    public int[] playGoldStep = new int[PlayGoldSteps];

    /// <summary>The stage number the event level plays.</summary>
    public int eventLevel;
}
