using System.Security.Cryptography;

namespace Korvalis.Levels;

/// <summary>
/// The short id of a published level, which works like a share code: "KW" and eight characters
/// of an alphabet without the letters read as digits (I, L, O, U). Read without regard to case
/// and surrounding spaces; a level code starts "KL", so the two are never mistaken.
/// </summary>
public static class WorldLevelId
{
    public const string Prefix = "KW";

    public const int Length = 10;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>A new random id.</summary>
    public static string New()
    {
        Span<char> id = stackalloc char[Length];
        Prefix.AsSpan().CopyTo(id);
        for (int i = Prefix.Length; i < Length; i++)
            id[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(id);
    }

    /// <summary>The id a text holds, in its canonical form, or null when it is not a world level's id.</summary>
    public static string? Read(string? text)
    {
        string id = (text ?? "").Trim().ToUpperInvariant();
        if (id.Length != Length || !id.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        for (int i = Prefix.Length; i < Length; i++)
        {
            if (!Alphabet.Contains(id[i], StringComparison.Ordinal))
                return null;
        }
        return id;
    }
}
