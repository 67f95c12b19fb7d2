using System.Globalization;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// The order of a node's children in the realtime database: keys that read as 32-bit
/// integers come first, in numeric order, then every other key in ordinal text order.
/// </summary>
public sealed class DatabaseKeyComparer : IComparer<string>
{
    public static readonly DatabaseKeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        bool xInt = TryInteger(x, out int xi);
        bool yInt = TryInteger(y, out int yi);
        if (xInt && yInt)
            return xi.CompareTo(yi);
        if (xInt)
            return -1;
        if (yInt)
            return 1;
        return string.CompareOrdinal(x, y);
    }

    /// <summary>Whether a key is integer-like: a canonical decimal int32 ("7", "-3"; not "07" or "+7").</summary>
    public static bool TryInteger(string? key, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(key) || !int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return false;
        return value.ToString(CultureInfo.InvariantCulture) == key;
    }
}
