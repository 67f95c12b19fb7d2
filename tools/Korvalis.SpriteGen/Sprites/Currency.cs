/*
 * Defines the gold and gem icons and holds the painters behind them. The iterator pairs names and
 * sizes with painter lambdas and draws nothing itself. Coin and GemShape scale to a requested side
 * and paint from the canvas origin, so a caller that wants them elsewhere moves the canvas first,
 * as the two pile painters do. GemShape also serves the cash item and the advert banner, so a
 * change to it shows there too.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>Gold coins and gems, the two currencies.</summary>
public static class Currency
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return new SpriteDef("img_icon_gold", "hud", 40f, 40f, c => Coin(c, 40f)).Described("gold");
        yield return new SpriteDef("img_icon_gem", "hud", 40f, 40f, c => GemShape(c, 40f, Palette.Gem)).Described("gems (cash)");
        yield return new SpriteDef("img_icon_gold_big", "hud", 96f, 96f, c => CoinPile(c)).Described("a heap of gold for store rows and rewards");
        yield return new SpriteDef("img_icon_gem_big", "hud", 96f, 96f, c => GemPile(c)).Described("a heap of gems for store rows and rewards");
    }

    /// <summary>
    /// Discs are stacked from largest to smallest, so what stays visible of each lower one is a
    /// ring. For size 40 the middle is 20 and the radii are 19 for the rim, 17 for the edge and
    /// about 14 for the face.
    /// </summary>
    public static void Coin(SKCanvas c, float size)
    {
        float m = size / 2f;
        float r = m - 1f;
        using (var rim = Shapes.Fill(Palette.Dark(Palette.GoldDeep, 0.3f)))
            c.DrawCircle(m, m, r, rim);
        using (var edge = Shapes.Vertical(new SKRect(0, 0, size, size), Palette.Light(Palette.Gold, 0.3f), Palette.GoldDeep))
            c.DrawCircle(m, m, r - (size * 0.05f), edge);
        using (var face = Shapes.Radial(new SKPoint(m - (r * 0.3f), m - (r * 0.35f)), r, Palette.Light(Palette.Gold, 0.5f), Palette.Gold))
            c.DrawCircle(m, m, r * 0.74f, face);
        using (var star = Shapes.Star(m, m + (size * 0.02f), r * 0.44f, r * 0.19f))
        using (var emboss = Shapes.Fill(Palette.GoldDeep))
            c.DrawPath(star, emboss);
        using var spark = Shapes.Fill(Palette.Alpha(SKColors.White, 0.8f));
        c.DrawOval(new SKRect(m - (r * 0.62f), m - (r * 0.66f), m - (r * 0.2f), m - (r * 0.42f)), spark);
    }

    /// <summary>A cut gem filling a square of the given side, its facets shaded from the base colour.</summary>
    public static void GemShape(SKCanvas c, float size, SKColor color)
    {
        // Corner points are written on a 40 by 40 grid and scaled by s; a side of 60 gives s =
        // 1.5, so P(10, 6) lands at (15, 9).
        float s = size / 40f;
        SKPoint P(float x, float y) => new(x * s, y * s);
        var top = new[] { P(10, 6), P(30, 6), P(38, 15), P(2, 15) };
        using (var outline = Shapes.Polygon(P(10, 5), P(30, 5), P(39, 15), P(20, 37), P(1, 15)))
        using (var rim = Shapes.Fill(Palette.Dark(color, 0.55f)))
        {
            // Fill and stroke share one dark colour; the stroke widens the silhouette by s,
            // leaving a dark border around the facets painted next.
            c.DrawPath(outline, rim);
            using var rimStroke = Shapes.Stroke(Palette.Dark(color, 0.55f), 2f * s);
            c.DrawPath(outline, rimStroke);
        }
        using (var crown = Shapes.Polygon(top))
            c.DrawPath(crown, Shapes.Fill(Palette.Light(color, 0.45f)));
        using (var table = Shapes.Polygon(P(14, 6), P(26, 6), P(29, 15), P(11, 15)))
            c.DrawPath(table, Shapes.Fill(Palette.Light(color, 0.7f)));
        using (var left = Shapes.Polygon(P(2, 15), P(11, 15), P(20, 35)))
            c.DrawPath(left, Shapes.Fill(Palette.Light(color, 0.1f)));
        using (var mid = Shapes.Polygon(P(11, 15), P(29, 15), P(20, 35)))
            c.DrawPath(mid, Shapes.Fill(color));
        using (var right = Shapes.Polygon(P(29, 15), P(38, 15), P(20, 35)))
            c.DrawPath(right, Shapes.Fill(Palette.Dark(color, 0.25f)));
        using var spark = Shapes.Fill(Palette.Alpha(SKColors.White, 0.9f));
        c.DrawCircle(15f * s, 10f * s, 1.6f * s, spark);
    }

    private static void CoinPile(SKCanvas c)
    {
        // Later coins cover earlier ones, so the lower row comes first and the upper coins lie on
        // top. The furthest corner is 48 + 42 = 90, inside the 96 canvas.
        foreach (var (x, y) in new[] { (8f, 44f), (48f, 44f), (28f, 34f), (16f, 12f), (42f, 16f) })
        {
            c.Save();
            c.Translate(x, y);
            Coin(c, 42f);
            c.Restore();
        }
    }

    private static void GemPile(SKCanvas c)
    {
        // The third value is the gem's side: two gems of 42 form the base and the one of 54 is
        // painted last, in front of them.
        foreach (var (x, y, s) in new[] { (4f, 46f, 42f), (50f, 46f, 42f), (22f, 10f, 54f) })
        {
            c.Save();
            c.Translate(x, y);
            GemShape(c, s, Palette.Gem);
            c.Restore();
        }
    }
}
