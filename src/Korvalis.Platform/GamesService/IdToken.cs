/*
 * Signs a player into a compact text and reads it back, holding no state of its own. Create signs
 * the JSON bytes; Verify recomputes the signature over the decoded bytes before it reads a field,
 * so both need the same secret. The caller supplies the clock.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Korvalis.Platform.GamesService;

/// <summary>
/// The games service's id token: Base64url of a small JSON payload (player id, name, issue
/// and expiry times), a dot, and Base64url of its HMAC-SHA256 under the service's secret.
/// </summary>
internal static class IdToken
{
    public static string Create(byte[] secret, GamesPlayer player, DateTimeOffset issued, TimeSpan lifetime)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = player.PlayerId,
            ["name"] = player.DisplayName,
            ["iat"] = issued.ToUnixTimeSeconds(),
            ["exp"] = (issued + lifetime).ToUnixTimeSeconds(),
        });
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(secret, payload));
    }

    public static GamesPlayer? Verify(byte[] secret, string token, DateTimeOffset now)
    {
        // Base64url has no dot in its alphabet, so the first one is the separator; -1 (none) and 0
        // (empty payload) are turned away.
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
            return null;
        try
        {
            byte[] payload = FromBase64Url(token[..dot]);
            byte[] signature = FromBase64Url(token[(dot + 1)..]);
            // A signature of another length compares as false, without an exception.
            if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(secret, payload)))
                return null;
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            // Whole seconds, strictly compared: with exp 1000 the token passes at 1000 and fails
            // at 1001.
            if (root.GetProperty("exp").GetInt64() < now.ToUnixTimeSeconds())
                return null;
            return new GamesPlayer(root.GetProperty("sub").GetString()!, root.GetProperty("name").GetString()!);
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding Base64Url trimmed: a 32-byte hash gives 43 characters, 43 % 4 is 3,
        // so one "=" returns. Whole bytes never leave a remainder of 1.
        s += (s.Length % 4) switch
        {
            2 => "==",
            3 => "=",
            0 => "",
            _ => throw new FormatException("Not Base64url: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters."),
        };
        return Convert.FromBase64String(s);
    }
}
