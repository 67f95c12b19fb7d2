/*
 * Pins down the string helpers at their edges: cutting happens after trimming, and bad numbers
 * give zero unless the caller asks for an exception. The helpers are extension methods, so they
 * can be called on null.
 */
using Korvalis.Data;

namespace Korvalis.Tests.Data;

public sealed class StringExtensionTests
{
    /// <summary>
    /// A text shorter than the requested length comes back whole from both ends, and null comes
    /// back as an empty string.
    /// </summary>
    [Theory]
    [InlineData("  abcdef  ", 3, "abc", "def")]
    [InlineData("ab", 3, "ab", "ab")]
    [InlineData("  abcdef  ", 2, "ab", "ef")]
    [InlineData("\tx y\n", 10, "x y", "x y")]
    [InlineData("", 3, "", "")]
    [InlineData(null, 3, "", "")]
    public void Substrings_trim_then_cut(string? s, int length, string first, string last)
    {
        Assert.Equal(first, s.SubstringFirst(length));
        Assert.Equal(last, s.SubstringLast(length));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue; overflow gives zero just as malformed text does.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("12x", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("2147483648", 0)]
    public void ToInt_parses_decimal_integers_and_gives_zero_otherwise(string? s, int expected) =>
        Assert.Equal(expected, s.ToInt());

    [Fact]
    public void Parsers_asked_to_throw_name_the_text_and_the_type()
    {
        Assert.Equal("'12x' cannot be converted as int", Assert.Throws<FormatException>(() => "12x".ToInt(true)).Message);
        // A comma is not accepted as the decimal separator, whereas the point in 1.5 is.
        Assert.Equal("'1,5' cannot be converted as float", Assert.Throws<FormatException>(() => "1,5".ToFloat(true)).Message);
        Assert.Equal("'' cannot be converted as double", Assert.Throws<FormatException>(() => "".ToDouble(true)).Message);
        Assert.Equal(1.5f, "1.5".ToFloat(true));
        Assert.Equal(0.0, "abc".ToDouble());
    }
}
