/*
 * Draws a review picture with one titled block per sprite group, ten sprites to a row. Draw first
 * counts the rows to fix the sheet's height, then walks the groups with a running y that must
 * advance by the same header and row sizes. It only reads the bitmaps passed in, which must hold
 * one for each definition's name; the returned sheet is the caller's to dispose of.
 */
using Korvalis.SpriteGen.Painting;
using Korvalis.SpriteGen.Sprites;
using SkiaSharp;

namespace Korvalis.SpriteGen.Output;

/// <summary>Every sprite on one labelled picture, grouped as the catalogue lists them, for review.</summary>
public static class ContactSheet
{
    private const int Columns = 10;
    private const int Cell = 180;
    private const int Preview = 140;
    private const int Header = 40;

    public static SKBitmap Draw(IReadOnlyList<SpriteDef> defs, IReadOnlyDictionary<string, SKBitmap> pictures)
    {
        var groups = defs.GroupBy(d => d.Group).ToList();
        // Rounds up within each group, since a group starts on a fresh row: groups of 23 and 4
        // take 3 + 1 = 4 rows.
        int rows = groups.Sum(g => (g.Count() + Columns - 1) / Columns);
        int width = Columns * Cell;
        // Those two groups give 80 + 760 + 20 = 860 pixels; the last 20 are the margins above and
        // below.
        int height = (groups.Count * Header) + (rows * (Cell + 10)) + 20;
        var sheet = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(sheet);
        c.Clear(Palette.Night);
        using var title = new SKFont(Lettering.Bold, 24f) { Edging = SKFontEdging.Antialias };
        using var label = new SKFont(Lettering.Regular, 12f) { Edging = SKFontEdging.Antialias };
        using var titleInk = Shapes.Fill(Palette.Sun);
        using var labelInk = Shapes.Fill(Palette.Mist);
        using var tileA = Shapes.Fill(Palette.Light(Palette.Night, 0.06f));
        using var tileB = Shapes.Fill(Palette.Light(Palette.Night, 0.12f));
        using var sampling = Shapes.Fill(SKColors.White);
        float y = 10f;
        foreach (var group in groups)
        {
            c.DrawText(group.Key, 16f, y + 28f, SKTextAlign.Left, title, titleInk);
            y += Header;
            int i = 0;
            foreach (var def in group)
            {
                float x = (i % Columns) * Cell;
                float top = y + ((i / Columns) * (Cell + 10));
                var box = new SKRect(x + ((Cell - Preview) / 2f), top, x + ((Cell + Preview) / 2f), top + Preview);
                // A checkerboard of 10-pixel squares lies behind the sprite, so its transparent
                // parts can be told from painted ones.
                for (int cy = 0; cy < Preview; cy += 10)
                {
                    for (int cx = 0; cx < Preview; cx += 10)
                        c.DrawRect(new SKRect(box.Left + cx, box.Top + cy, box.Left + cx + 10, box.Top + cy + 10), ((cx + cy) / 10 % 2 == 0) ? tileA : tileB);
                }
                var pic = pictures[def.Name];
                // Shrinks to fit the preview square but never enlarges: 280 by 140 is drawn at
                // 0.5, while 60 by 60 keeps its size.
                float scale = MathF.Min(1f, MathF.Min(Preview / (float)pic.Width, Preview / (float)pic.Height));
                float w = pic.Width * scale, h = pic.Height * scale;
                var dest = new SKRect(box.MidX - (w / 2f), box.MidY - (h / 2f), box.MidX + (w / 2f), box.MidY + (h / 2f));
                using (var image = SKImage.FromBitmap(pic))
                    c.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                c.DrawText(def.Name, x + (Cell / 2f), top + Preview + 18f, SKTextAlign.Center, label, labelInk);
                i++;
            }
            y += ((group.Count() + Columns - 1) / Columns) * (Cell + 10);
        }
        return sheet;
    }
}
