using SkiaSharp;

namespace Korvalis.SpriteGen.Painting;

/// <summary>The game's own font faces, read from the content folder so that every machine draws the same letters.</summary>
public static class Lettering
{
    private static SKTypeface? s_Bold;
    private static SKTypeface? s_Regular;

    public static SKTypeface Bold => s_Bold ?? throw new InvalidOperationException("Lettering.Load was not called.");

    public static SKTypeface Regular => s_Regular ?? throw new InvalidOperationException("Lettering.Load was not called.");

    /// <summary>Loads game-bold.ttf and game.ttf from the fonts folder.</summary>
    public static void Load(string fontsDir)
    {
        s_Bold = Open(Path.Combine(fontsDir, "game-bold.ttf"));
        s_Regular = Open(Path.Combine(fontsDir, "game.ttf"));
    }

    /// <summary>Draws a line of text centred on (x, baseline) with a dark outline under the fill.</summary>
    public static void Outlined(SKCanvas c, string text, float x, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var font = new SKFont(Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using (var stroke = Shapes.Stroke(outline, outlineWidth))
            c.DrawText(text, x, baseline, SKTextAlign.Center, font, stroke);
        using var paint = Shapes.Fill(fill);
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }

    private static SKTypeface Open(string path) =>
        SKTypeface.FromFile(path) ?? throw new FileNotFoundException("The font is missing.", path);
}
