namespace Korvalis.Services;

/// <summary>The purpose of a rewarded video; it selects the rewarded ad unit.</summary>
public enum AdsType
{
    DAILY_DOUBLE = 0,
    GAMERESULT_DOUBLE = 1,
    LEVEL_OPEN = 2,
    REWARD_ADS = 3,
    PURCHASE_SKIN = 4,
}
