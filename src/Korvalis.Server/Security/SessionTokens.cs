using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

namespace Korvalis.Server.Security;

/// <summary>
/// Short-lived session tokens: Base64url of a small JSON payload (account, device, expiry), a
/// dot, and Base64url of its HMAC-SHA256 under the session key of the settings. Any copy of the
/// server with the same key checks them without asking the database.
/// </summary>
internal sealed class SessionTokens(byte[] key, TimeSpan lifetime, TimeProvider clock)
{
    public TimeSpan Lifetime => lifetime;

    public string Issue(string accountId, string deviceId)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = accountId,
            ["dev"] = deviceId,
            ["exp"] = (clock.GetUtcNow() + lifetime).ToUnixTimeSeconds(),
        });
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The player a token names; null for a forged, damaged or expired token.</summary>
    public Caller? Validate(string token)
    {
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || token.Length > 1024)
            return null;
        try
        {
            byte[] payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            byte[] signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, payload)))
                return null;
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.GetProperty("exp").GetInt64() <= clock.GetUtcNow().ToUnixTimeSeconds())
                return null;
            return new Caller(root.GetProperty("sub").GetString()!, root.GetProperty("dev").GetString()!, false);
        }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }
}
