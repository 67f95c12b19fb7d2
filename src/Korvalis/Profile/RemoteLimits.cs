namespace Korvalis.Profile;

/// <summary>
/// The sane ranges of the numbers operators set in the remote configuration. A value outside
/// its range (a negative price, a starting gold of two billion) is refused by the game's reader,
/// which falls back to another copy of that key.
/// </summary>
public static class RemoteLimits
{
    /// <summary>The largest amount of Gems or gold one setting, price or reward may name.</summary>
    public const int MaxAmount = 1_000_000;

    /// <summary>The largest level number a setting may name.</summary>
    public const int MaxLevel = 10_000;

    /// <summary>Amounts of Gems or gold: prices, rewards, starting currencies.</summary>
    public static readonly ValueRange Amount = new(0, MaxAmount);

    /// <summary>Level numbers: the highest level offered, the event level's stage.</summary>
    public static readonly ValueRange Level = new(1, MaxLevel);

    /// <summary>The range of a key of "settings", or null when the key is not one of them.</summary>
    public static ValueRange? ForSetting(string key) => key switch
    {
        "ads_reward_cash" or "init_cash" or "init_gold" or "level_clear_gold" => Amount,
        "play_gold_step_1" or "play_gold_step_2" or "play_gold_step_3" or "play_gold_step_4" => Amount,
        "open_level" or "event_level" => Level,
        _ => null,
    };
}
