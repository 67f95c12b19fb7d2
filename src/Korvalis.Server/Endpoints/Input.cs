using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Platform.Cloud;

namespace Korvalis.Server.Endpoints;

/// <summary>The checks on what a client sends: JSON bodies, paths, ids and names.</summary>
internal static class Input
{
    public const string WriteIdHeader = "Write-Id";

    /// <summary>The body as a JSON object; null when it is missing, not JSON or not an object.</summary>
    public static async Task<JsonObject?> ObjectAsync(HttpRequest request, CancellationToken cancellation)
    {
        try
        {
            return await JsonNode.ParseAsync(request.Body, cancellationToken: cancellation).ConfigureAwait(false) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The canonical form of a tree path from a route; null when a key is not allowed.</summary>
    public static string? TreePath(string? path)
    {
        try
        {
            return DatabasePath.Normalize(path ?? "");
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A value of a body in tree form; false when the database cannot hold it.</summary>
    public static bool TryTree(JsonNode? node, out object? tree)
    {
        try
        {
            tree = TreeValue.From(node);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            tree = null;
            return false;
        }
    }

    /// <summary>Ids of achievements, boards, devices and writes: 1 to 128 letters, digits, "_", "-" and ".".</summary>
    public static bool IsId(string? id) => id is { Length: > 0 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>The write id a request carries; null when it carries none, and false for one that is not an id.</summary>
    public static bool TryWriteId(HttpRequest request, out string? writeId)
    {
        writeId = request.Headers[WriteIdHeader];
        return writeId is null || IsId(writeId);
    }

    /// <summary>
    /// A display name: trimmed, at most 40 characters; "Player" when empty. Null when it holds a
    /// control or format character (direction overrides, zero-width characters) or half of a
    /// surrogate pair: those make a name show as something else beside other players' names.
    /// </summary>
    public static string? DisplayName(JsonObject body)
    {
        string? name = body["displayName"] is null ? "" : Text(body, "displayName");
        if (name is null || !IsPlainText(name))
            return null;
        name = name.Trim();
        if (name.Length > 40)
            name = char.IsHighSurrogate(name[39]) ? name[..39] : name[..40];
        return name.Length == 0 ? "Player" : name;
    }

    /// <summary>Whether a text is free of control and format characters and of unpaired surrogates.</summary>
    public static bool IsPlainText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate)
                return false;
        }
        return true;
    }

    /// <summary>The longest path a leaf of the tree may have, in UTF-8 bytes; PostgreSQL's index on the paths holds no longer ones.</summary>
    public const int MaxPathBytes = 1024;

    /// <summary>Why the leaves of a value written at a path cannot be stored, or null when they can (a removal always can).</summary>
    public static string? PathProblem(string path, object? tree)
    {
        var leaves = new List<KeyValuePair<string, string>>();
        if (tree is not null)
            TreeValue.Flatten(path, tree, leaves);
        foreach (var (leaf, _) in leaves)
        {
            if (Encoding.UTF8.GetByteCount(leaf) > MaxPathBytes)
                return "A path is longer than " + MaxPathBytes.ToString(CultureInfo.InvariantCulture) + " bytes.";
        }
        return null;
    }

    /// <summary>The bytes of a Base64 text of at most <paramref name="maxBytes"/>; null when it is not Base64 or too long (then <paramref name="tooLarge"/>).</summary>
    public static byte[]? Base64(string text, int maxBytes, out bool tooLarge)
    {
        tooLarge = (long)text.Length * 3 / 4 > maxBytes + 2;
        if (tooLarge)
            return null;
        var bytes = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, bytes, out int length))
            return null;
        tooLarge = length > maxBytes;
        return tooLarge ? null : bytes[..length];
    }

    /// <summary>The text at a key of a body; null when it is missing, not a text, or not a text at all (half of a surrogate pair escaped).</summary>
    public static string? Text(JsonObject body, string key)
    {
        try
        {
            return body[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
