namespace Korvalis.Platform.Cloud;

/// <summary>
/// Paths of the realtime database: keys joined by "/". Keys are non-empty and hold none of
/// ". $ # [ ] /" nor control characters, so a path always names one node.
/// </summary>
public static class DatabasePath
{
    private static readonly char[] Forbidden = ['.', '$', '#', '[', ']', '/'];

    /// <summary>The keys of a path; the root ("" or "/") has none. Throws for an invalid key.</summary>
    public static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var key in keys)
            CheckKey(key);
        return keys;
    }

    /// <summary>The canonical form of a path: keys joined by single slashes, no slash at either end.</summary>
    public static string Normalize(string path) => string.Join('/', Split(path));

    /// <summary>Joins a path and a child path.</summary>
    public static string Combine(string path, string child)
    {
        string tail = Normalize(child);
        if (path.Length == 0)
            return tail;
        return tail.Length == 0 ? path : path + "/" + tail;
    }

    /// <summary>The last key of a path, or null for the root.</summary>
    public static string? LastKey(string path)
    {
        int slash = path.LastIndexOf('/');
        return path.Length == 0 ? null : path[(slash + 1)..];
    }

    public static void CheckKey(string key)
    {
        if (key.Length == 0 || key.Length > 768 || key.IndexOfAny(Forbidden) >= 0 || key.Any(char.IsControl))
            throw new ArgumentException("Invalid database key: \"" + key + "\".", nameof(key));
    }
}
