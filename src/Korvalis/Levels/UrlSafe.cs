namespace Korvalis.Levels;

/// <summary>The characters of the URL-safe Base64 alphabet: letters, digits, '-' and '_'.</summary>
internal static class UrlSafe
{
    public static bool ContainsOnlyUrlSafe(this ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
                return false;
        }
        return true;
    }
}
