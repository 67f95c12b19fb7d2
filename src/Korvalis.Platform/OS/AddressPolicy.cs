namespace Korvalis.Platform.OS;

/// <summary>
/// The addresses the game may hand to the system: web pages (http and https with a host)
/// and the store's page of an app ("market://details?id=" and a package identifier).
/// Anything else, a local file or another program's scheme included, is refused, so an
/// address from a setting or the cloud can never start something on the player's machine.
/// </summary>
/// <remarks>
/// An address is checked in the form it will be opened in: <see cref="Normalize"/> gives that
/// form, and it is the one to pass on. Only printable ASCII is accepted (no spaces, controls,
/// right-to-left overrides or look-alike letters), and a path with "." or ".." segments is
/// refused rather than resolved, so "market://details/../..?id=x" cannot pass as a store page.
/// </remarks>
public static class AddressPolicy
{
    public const string StoreScheme = "market";
    public const string StorePagePrefix = "market://details?id=";
    public const int MaxLength = 2048;

    public static bool IsAllowed(string? address) => Normalize(address) is not null;

    /// <summary>The address in the form that is opened, or null when it is refused.</summary>
    public static string? Normalize(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength || !address.All(c => c is > ' ' and < '\x7f' and not '\\'))
            return null;
        if (HasDotSegment(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo))
            return null;
        return uri.Scheme switch
        {
            "http" or "https" when uri.Host.Length > 0 => uri.AbsoluteUri,
            StoreScheme => StorePage(uri),
            _ => null,
        };
    }

    private static bool HasDotSegment(string address)
    {
        int authority = address.IndexOf("://", StringComparison.Ordinal);
        if (authority < 0)
            return false;
        string rest = address[(authority + 3)..];
        int end = rest.IndexOfAny(['?', '#']);
        if (end >= 0)
            rest = rest[..end];
        int path = rest.IndexOf('/', StringComparison.Ordinal);
        if (path < 0)
            return false;
        string decoded = Uri.UnescapeDataString(rest[path..]);
        return decoded.Split('/', '\\').Any(segment => segment is "." or "..");
    }

    private static string? StorePage(Uri uri)
    {
        const string prefix = "?id=";
        string query = uri.Query;
        if (uri.Host != "details" || uri.AbsolutePath is not ("" or "/") || !query.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        string id = query[prefix.Length..];
        return id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_') ? StorePagePrefix + id : null;
    }
}
