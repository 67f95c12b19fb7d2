using Korvalis.Core;

namespace Korvalis.Services.Ads;

/// <summary>
/// What the video stand-in says: the purpose of the rewarded unit it was loaded for (doubling the
/// daily bonus, the level's gold again, a skin, free Gems), and a plain reward for the video
/// network's placement, which serves every purpose. The hint follows the show: before the end
/// closing loses the reward, after it the reward is in.
/// </summary>
public static class RewardedVideoTexts
{
    public const string EarlyHint = "Closing early earns no reward";
    public const string DoneHint = "You can close the video now.";

    private static readonly (AdsType Type, string Title, string Line, string Icon)[] Purposes =
    [
        (AdsType.DAILY_DOUBLE, "DOUBLE BONUS", "Watch to the end to double today's daily bonus.", "img_icon_gift"),
        (AdsType.GAMERESULT_DOUBLE, "DOUBLE GOLD", "Watch to the end to get this level's gold again.", "img_icon_gold_big"),
        (AdsType.PURCHASE_SKIN, "FREE SKIN", "Watch to the end to unlock this skin.", "img_icon_shop"),
        (AdsType.REWARD_ADS, "FREE GEMS", "Watch to the end to earn free Gems.", "img_icon_gem_big"),
    ];

    /// <summary>Title, line and pictogram for a video shown from <paramref name="placement"/> (an ad unit id or a video placement).</summary>
    public static (string Title, string Line, string Icon) For(string placement)
    {
        foreach (var (type, title, line, icon) in Purposes)
        {
            if (BuildSettings.Find(UnitKey(type)) == placement)
                return (title, line, icon);
        }
        return ("REWARD VIDEO", "Watch to the end to earn your reward.", "img_icon_video");
    }

    /// <summary>The hint under the progress bar: a warning while the video runs, an all-clear once it is over.</summary>
    public static string Hint(bool completed) => completed ? DoneHint : EarlyHint;

    private static string UnitKey(AdsType type) => type switch
    {
        AdsType.DAILY_DOUBLE => AdsSettings.DailyDoubleUnitKey,
        AdsType.GAMERESULT_DOUBLE => AdsSettings.GameResultDoubleUnitKey,
        AdsType.PURCHASE_SKIN => AdsSettings.PurchaseSkinUnitKey,
        _ => AdsSettings.RewardUnitKey,
    };
}
