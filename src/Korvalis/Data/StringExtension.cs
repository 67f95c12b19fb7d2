using System.Globalization;

namespace Korvalis.Data;

/// <summary>Cutting a text to a length, and lenient number parsing that fails only on request.</summary>
/// <remarks>Numbers are read in the invariant culture, so a profile parses the same on every machine.</remarks>
public static class StringExtension
{
    /// <summary>The trimmed text, cut to its first <paramref name="length"/> characters; empty for an empty or missing text.</summary>
    public static string SubstringFirst(this string? s, int length)
    {
        if (string.IsNullOrEmpty(s))
            return string.Empty;
        var trimmed = s.Trim();
        return trimmed.Length > length ? trimmed[..length] : trimmed;
    }

    /// <summary>The trimmed text, cut to its last <paramref name="length"/> characters; empty for an empty or missing text.</summary>
    public static string SubstringLast(this string? s, int length)
    {
        if (string.IsNullOrEmpty(s))
            return string.Empty;
        var trimmed = s.Trim();
        return trimmed.Length > length ? trimmed[^length..] : trimmed;
    }

    public static int ToInt(this string? s, bool throwException = false) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : Fail<int>(s, "int", throwException);

    public static float ToFloat(this string? s, bool throwException = false) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : Fail<float>(s, "float", throwException);

    public static double ToDouble(this string? s, bool throwException = false) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : Fail<double>(s, "double", throwException);

    private static T Fail<T>(string? s, string typeName, bool throwException) where T : struct =>
        throwException ? throw new FormatException("'" + s + "' cannot be converted as " + typeName) : default;
}
