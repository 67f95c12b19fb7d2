namespace Korvalis.Engine.UI.Text;

/// <summary>
/// Breaks text into lines no wider than a limit: at line feeds (a carriage return before one is
/// dropped), then at spaces; a word longer than the limit is broken between characters. The
/// lines are ranges of the text, so wrapping characters makes no strings.
/// </summary>
public static class TextWrapper
{
    /// <summary>Adds the lines of <paramref name="text"/> to <paramref name="lines"/>; a limit of 0 or less only breaks at line feeds.</summary>
    public static void Wrap(string text, FontMetrics font, float size, float maxWidth, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        var ranges = new List<Range>();
        Wrap(text, font, size, maxWidth, ranges);
        foreach (var range in ranges)
            lines.Add(text[range]);
    }

    /// <summary>Adds the lines of <paramref name="text"/> to <paramref name="lines"/> as ranges of the text; a limit of 0 or less only breaks at line feeds.</summary>
    public static void Wrap(ReadOnlySpan<char> text, FontMetrics font, float size, float maxWidth, List<Range> lines)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(lines);
        int start = 0;
        while (true)
        {
            int feed = text[start..].IndexOf('\n');
            int end = feed < 0 ? text.Length : start + feed;
            int paragraphEnd = feed >= 0 && end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (maxWidth <= 0f || font.Measure(text[start..paragraphEnd], size) <= maxWidth)
                lines.Add(start..paragraphEnd);
            else
                WrapParagraph(text, start, paragraphEnd, font, size, maxWidth, lines);
            if (feed < 0)
                return;
            start = end + 1;
        }
    }

    /// <summary>
    /// Wraps text[<paramref name="start"/>..<paramref name="end"/>] at spaces. A line always ends
    /// where its last word ends, so adding the next word extends it over the space between.
    /// </summary>
    private static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, FontMetrics font, float size, float maxWidth, List<Range> lines)
    {
        int lineStart = start;
        int lineLength = 0;
        int wordStart = start;
        while (true)
        {
            int space = text[wordStart..end].IndexOf(' ');
            int wordEnd = space < 0 ? end : wordStart + space;
            int candidateStart = lineLength == 0 ? wordStart : lineStart;
            if (font.Measure(text[candidateStart..wordEnd], size) <= maxWidth)
            {
                (lineStart, lineLength) = (candidateStart, wordEnd - candidateStart);
            }
            else
            {
                if (lineLength > 0)
                    lines.Add(lineStart..(lineStart + lineLength));
                (lineStart, lineLength) = (wordStart, wordEnd - wordStart);
                while (lineLength > 1 && font.Measure(text.Slice(lineStart, lineLength), size) > maxWidth)
                {
                    int fit = 1;
                    while (fit < lineLength && font.Measure(text.Slice(lineStart, fit + 1), size) <= maxWidth)
                        fit++;
                    lines.Add(lineStart..(lineStart + fit));
                    lineStart += fit;
                    lineLength -= fit;
                }
            }
            if (space < 0)
                break;
            wordStart = wordEnd + 1;
        }
        lines.Add(lineStart..(lineStart + lineLength));
    }
}
