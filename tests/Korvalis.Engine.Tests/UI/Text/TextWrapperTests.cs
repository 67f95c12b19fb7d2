/*
 * Checks where text is broken into lines, and that the overload returning strings and the one
 * returning ranges agree. At 10 pixels a character, a width of 70 holds seven characters, and a
 * width of 0 turns wrapping off.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.UI.Text;

namespace Korvalis.Engine.Tests.UI.Text;

/// <summary>Wrapping with the estimate of a missing font: every character is 10 pixels wide at size 20.</summary>
public sealed class TextWrapperTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A break swallows one space, so of two spaces the first stays on the line. A carriage return
    /// is dropped only in front of a line feed.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 70f, "aaa bbb|ccc")]
    [InlineData("abcdefghij", 30f, "abc|def|ghi|j")]
    [InlineData("ab  cd", 30f, "ab |cd")]
    [InlineData("ab cd ", 30f, "ab|cd ")]
    [InlineData("a\r\nb\n\nc\rd", 0f, "a|b||c\rd")]
    [InlineData("one two\r\nthree", 40f, "one|two|thre|e")]
    [InlineData("", 30f, "")]
    public void Text_breaks_at_feeds_then_spaces_then_inside_long_words(string text, float width, string expected)
    {
        var font = FontMetrics.Get("Fonts/none.ttf");
        var lines = new List<string>();
        TextWrapper.Wrap(text, font, 20f, width, lines);
        Assert.Equal(expected, string.Join("|", lines));

        var ranges = new List<Range>();
        TextWrapper.Wrap(text.AsSpan(), font, 20f, width, ranges);
        Assert.Equal(lines, ranges.Select(r => text[r]));
    }
}
