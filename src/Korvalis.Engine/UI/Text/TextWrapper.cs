namespace Korvalis.Engine.UI.Text;

/// <summary>
/// Breaks text into lines no wider than a limit: at line feeds, then at spaces; a word longer
/// than the limit is broken between characters.
/// </summary>
public static class TextWrapper
{
    /// <summary>Adds the lines of <paramref name="text"/> to <paramref name="lines"/>; a limit of 0 or less only breaks at line feeds.</summary>
    public static void Wrap(string text, FontMetrics font, float size, float maxWidth, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(lines);
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth <= 0f || font.Measure(paragraph, size) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            WrapParagraph(paragraph, font, size, maxWidth, lines);
        }
    }

    private static void WrapParagraph(string paragraph, FontMetrics font, float size, float maxWidth, List<string> lines)
    {
        string line = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (font.Measure(candidate, size) <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
                lines.Add(line);
            line = word;
            while (line.Length > 1 && font.Measure(line, size) > maxWidth)
            {
                int fit = 1;
                while (fit < line.Length && font.Measure(line.AsSpan(0, fit + 1), size) <= maxWidth)
                    fit++;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        lines.Add(line);
    }
}
