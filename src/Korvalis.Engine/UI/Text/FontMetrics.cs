using System.Collections.Concurrent;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using StbTrueTypeSharp;

namespace Korvalis.Engine.UI.Text;

/// <summary>
/// Glyph advances, kerning and line height of a TrueType font, read from the file so that
/// labels can wrap and align text without a graphics device. A size is the font's pixel
/// height: the font is scaled so that its ascent minus its descent equals the size, and
/// advances are rounded to whole pixels at that size, as the desktop's text renderer does.
/// A missing font falls back to an estimate (half the size per character) after one warning.
/// </summary>
public sealed class FontMetrics
{
    private static readonly ConcurrentDictionary<string, FontMetrics> Cache = new(StringComparer.Ordinal);

    private readonly StbTrueType.stbtt_fontinfo? m_Font;
    private readonly int m_Ascent;
    private readonly int m_Descent;
    private readonly int m_LineGap;
    private readonly Dictionary<int, int> m_Glyphs = [];
    private readonly object m_Lock = new();

    private FontMetrics(StbTrueType.stbtt_fontinfo? font)
    {
        m_Font = font;
        if (font is null)
            return;
        unsafe
        {
            int ascent, descent, gap;
            StbTrueType.stbtt_GetFontVMetrics(font, &ascent, &descent, &gap);
            (m_Ascent, m_Descent, m_LineGap) = (ascent, descent, gap);
        }
    }

    /// <summary>Whether the font file was found and read.</summary>
    public bool IsLoaded => m_Font is not null;

    /// <summary>The metrics of a font under the content folder ("Fonts/game.ttf"), read once per content folder.</summary>
    public static FontMetrics Get(string fontPath)
    {
        ArgumentNullException.ThrowIfNull(fontPath);
        string file = Path.Combine(Resources.ContentRoot, fontPath);
        return Cache.GetOrAdd(file, static f => new FontMetrics(Read(f)));
    }

    private static StbTrueType.stbtt_fontinfo? Read(string file)
    {
        if (!File.Exists(file))
        {
            Log.Warning("Font not found, text is measured by estimate: " + file);
            return null;
        }
        var font = StbTrueType.CreateFont(File.ReadAllBytes(file), 0);
        if (font is null)
            Log.Warning("Font could not be read, text is measured by estimate: " + file);
        return font;
    }

    /// <summary>Distance from one baseline to the next at a size, in pixels.</summary>
    public float LineHeight(float size)
    {
        if (m_Font is null)
            return MathF.Round(size * 1.2f);
        float scale = Scale(size);
        int ascent = (int)((m_Ascent * scale) + 0.5f);
        int descent = (int)((m_Descent * scale) - 0.5f);
        return ascent - descent + (int)((m_LineGap * scale) + 0.5f);
    }

    /// <summary>Width of a run of text on one line at a size, with kerning.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (m_Font is null)
            return text.Length * MathF.Round(size * 0.5f);
        float scale = Scale(size);
        int width = 0;
        int previous = 0;
        lock (m_Lock)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int codepoint = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    codepoint = char.ConvertToUtf32(text[i], text[++i]);
                int glyph = Glyph(codepoint);
                if (previous != 0 && glyph != 0)
                    width += (int)(Kern(previous, glyph) * scale);
                width += (int)((Advance(glyph) * scale) + 0.5f);
                previous = glyph;
            }
        }
        return width;
    }

    private float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(m_Font, size);

    private int Glyph(int codepoint)
    {
        if (!m_Glyphs.TryGetValue(codepoint, out int glyph))
        {
            glyph = StbTrueType.stbtt_FindGlyphIndex(m_Font, codepoint);
            m_Glyphs[codepoint] = glyph;
        }
        return glyph;
    }

    private unsafe int Advance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(m_Font, glyph, &advance, &bearing);
        return advance;
    }

    private int Kern(int a, int b) => StbTrueType.stbtt_GetGlyphKernAdvance(m_Font, a, b);
}
