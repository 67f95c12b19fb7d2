using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Korvalis.Server.Security;

/// <summary>Random ids, device secrets and link codes, and the hashes they are stored as.</summary>
internal static class Secrets
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // Link codes are read off one screen and typed on another: no 0/O or 1/I to confuse.
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>A link code's length: 50 bits, of which the first <see cref="LinkCodeLookupLength"/> characters name the code.</summary>
    public const int LinkCodeLength = 10;

    public const int LinkCodeLookupLength = 5;

    /// <summary>An account id: 28 letters and digits.</summary>
    public static string NewAccountId() => RandomText(IdAlphabet, 28);

    public static string NewDeviceId() => "d" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>A device secret: 32 random bytes in Base64url.</summary>
    public static string NewDeviceSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>A run ticket: 16 random bytes in Base64url, 22 characters.</summary>
    public static string NewRunTicket() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));

    public static string NewLinkCode() => RandomText(CodeAlphabet, LinkCodeLength);

    /// <summary>
    /// The stored form of a device secret or a link code. Both are random and short-lived or
    /// long and random, so one SHA-256 suffices: there is no word list to try against it.
    /// </summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>A link code as typed: upper case, spaces and dashes dropped.</summary>
    public static string NormalizeCode(string code) => new([.. code.ToUpperInvariant().Where(c => c is not (' ' or '-'))]);

    public static bool SameKey(string given, string expected) =>
        expected.Length > 0 && CryptographicOperations.FixedTimeEquals(Hash(given), Hash(expected));

    private static string RandomText(string alphabet, int length) => string.Create(length, alphabet, static (span, chars) =>
    {
        for (int i = 0; i < span.Length; i++)
            span[i] = chars[RandomNumberGenerator.GetInt32(chars.Length)];
    });
}
