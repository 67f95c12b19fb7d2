namespace Korvalis.Platform.OS;

/// <summary>
/// The addresses the game may hand to the system: web pages (http and https with a host)
/// and the store's page of an app ("market://details?id=" and a package identifier).
/// Anything else, a local file or another program's scheme included, is refused, so an
/// address from a setting or the cloud can never start something on the player's machine.
/// </summary>
public static class AddressPolicy
{
    public const string StoreScheme = "market";
    public const int MaxLength = 2048;

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength || address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo))
            return false;
        return uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0,
            StoreScheme => IsStorePage(uri),
            _ => false,
        };
    }

    private static bool IsStorePage(Uri uri)
    {
        const string prefix = "?id=";
        string query = uri.Query;
        if (uri.Host != "details" || uri.AbsolutePath is not ("" or "/") || !query.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        string id = query[prefix.Length..];
        return id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');
    }
}
