using System.Globalization;

namespace Korvalis.Server.Data;

/// <summary>
/// How a player's write to their own profile record meets what another device already wrote:
/// cleared levels, stars and the purchase and watched-ad counts keep the larger value; owned
/// skins are the union of both lists; the no-ads purchase stays once made; gold and Gems apply
/// the writing device's change (its new value less the value it started from), never going
/// below zero; every other child is set as written.
/// </summary>
internal static class ProfileMerge
{
    private enum Rule
    {
        Set,
        Change,
        Larger,
        Union,
        Either,
    }

    /// <summary>Whether a stored child of the record stays when a write over it does not name it.</summary>
    public static bool Keeps(string relative) => RuleOf(relative) != Rule.Set;

    /// <summary>The value to store at a child of the record; <paramref name="stored"/> and <paramref name="start"/> may be absent.</summary>
    public static object Merge(string relative, object? stored, object incoming, object? start)
    {
        switch (RuleOf(relative))
        {
            case Rule.Change:
                if (stored is not null && start is not null && TryInteger(stored, out long s) && TryInteger(start, out long b) && TryInteger(incoming, out long n))
                    return Math.Max(0, s + (n - b));
                return incoming;
            case Rule.Larger:
                return stored is not null && TryInteger(stored, out long old) && TryInteger(incoming, out long now) && old > now ? stored : incoming;
            case Rule.Union:
                return stored is string have && incoming is string add ? Union(have, add) : incoming;
            case Rule.Either:
                return stored is true || incoming is true ? true : incoming;
            default:
                return incoming;
        }
    }

    private static Rule RuleOf(string relative)
    {
        int slash = relative.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? relative : relative[..slash];
        bool leaf = slash < 0;
        return head switch
        {
            "cash" or "gold" when leaf => Rule.Change,
            "stars" or "watch_ads_count" or "purchase_count" when leaf => Rule.Larger,
            "clearlevel" when !leaf && relative.IndexOf('/', slash + 1) < 0 => Rule.Larger,
            "own_ball" or "own_bar" when leaf => Rule.Union,
            "purchase_noads" when leaf => Rule.Either,
            _ => Rule.Set,
        };
    }

    private static string Union(string have, string add)
    {
        var ids = have.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        foreach (var id in add.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!ids.Contains(id))
                ids.Add(id);
        }
        return string.Join(',', ids);
    }

    private static bool TryInteger(object value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }
}
