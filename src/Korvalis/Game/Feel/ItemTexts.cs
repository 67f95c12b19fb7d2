using System.Collections.Concurrent;
using System.Globalization;

namespace Korvalis.Game.Feel;

/// <summary>The short words shown where the bar catches an item.</summary>
public static class ItemTexts
{
    private static readonly ConcurrentDictionary<(int Type, int Value), string?> s_Cache = [];

    /// <summary>The words for an item of <paramref name="type"/> and <paramref name="value"/>, or null for an item that shows none.</summary>
    /// <remarks>Each pair is worded once and kept, so a catch makes no new string after the first of its kind.</remarks>
    public static string? For(int type, int value)
    {
        if (s_Cache.TryGetValue((type, value), out var text))
            return text;
        text = (ItemType)type switch
        {
            ItemType.AddBall => "+" + value.ToString(CultureInfo.InvariantCulture) + (value == 1 ? " ball" : " balls"),
            ItemType.LongBar => "long bar",
            ItemType.ShortBar => "short bar",
            ItemType.SplitBall => "split",
            ItemType.Cash => "+1 gem",
            ItemType.Catch => "catch",
            ItemType.Laser => "laser",
            ItemType.SlowBall => "slow ball",
            ItemType.FireBall => "fire ball",
            ItemType.SafetyWall => "safety wall",
            ItemType.ReverseBar => "reversed bar",
            _ => null,
        };
        s_Cache[(type, value)] = text;
        return text;
    }
}
