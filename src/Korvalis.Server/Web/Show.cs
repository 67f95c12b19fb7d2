using System.Globalization;

namespace Korvalis.Server.Web;

/// <summary>How the pages write scores, dates and ids.</summary>
internal static class Show
{
    /// <summary>A play time in milliseconds as minutes, seconds and milliseconds: "4:05.120"; an hour or more as "1:02:03.004".</summary>
    public static string Time(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return t.TotalHours >= 1
            ? ((long)t.TotalHours).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:mm\:ss\.fff", CultureInfo.InvariantCulture)
            : ((long)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + t.ToString(@"\:ss\.fff", CultureInfo.InvariantCulture);
    }

    /// <summary>A moment in UTC, readable and machine-readable: a time element (narrow tables leave out its clock time).</summary>
    public static Html Date(DateTime utc)
    {
        var when = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return Html.Of($"<time datetime=\"{when.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)}\">{when.ToString("d MMM yyyy", CultureInfo.InvariantCulture)}<span class=\"clock\">{when.ToString(", HH:mm 'UTC'", CultureInfo.InvariantCulture)}</span></time>");
    }

    /// <summary>What tells a run played offline (without the server) from another, in a player's words.</summary>
    public const string OfflineTicket = "its run ticket was given when its score was sent, not as the run began";

    /// <summary>The mark put beside the time of a run played offline; nothing beside any other.</summary>
    public static Html OfflineMark(bool offline) =>
        offline ? Html.Of($" <span class=\"mark\" title=\"Played offline: {OfflineTicket}.\">offline</span>") : Html.Empty;

    /// <summary>An achievement id as a title: the part after its last dot, words for underscores ("acquired 50 stars").</summary>
    public static string Achievement(string id)
    {
        string tail = id[(id.LastIndexOf('.') + 1)..];
        if (tail.StartsWith("achievement_", StringComparison.Ordinal))
            tail = tail["achievement_".Length..];
        string words = tail.Replace('_', ' ').Trim();
        return words.Length == 0 ? id : char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>A whole number from a query, or null when it is missing; false when it is there but no whole number from <paramref name="min"/>.</summary>
    public static bool TryNumber(string? text, int min, out int? number)
    {
        number = null;
        if (string.IsNullOrEmpty(text))
            return true;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min)
            return false;
        number = value;
        return true;
    }
}
