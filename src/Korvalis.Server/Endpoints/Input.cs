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

    /// <summary>A display name: trimmed, without control characters, at most 40 characters; "Player" when empty.</summary>
    public static string DisplayName(JsonObject body)
    {
        string name = body["displayName"] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        name = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
        if (name.Length > 40)
            name = name[..40];
        return name.Length == 0 ? "Player" : name;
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

    public static string? Text(JsonObject body, string key) => body[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
