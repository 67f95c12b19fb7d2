/*
 * Turns two tables of looks into sprite definitions and paints them with Skia. All pairs each
 * table entry with a delayed painter, so nothing is drawn until a SpriteDef's Paint runs with a
 * canvas. Ball and Bar layer their work alike: a base shape, a clip inside its edge, the pattern,
 * then the clip is lifted and a shine goes on top. Many pattern offsets are fixed numbers of
 * design pixels that do not scale, so a change to the sizes in PlaySprites means checking the
 * patterns again.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>The ball and bar skins of the shop catalogue, drawn at their in-game size.</summary>
public static class Skins
{
    public enum BallPattern { Plain, Band, Dots, Star, Ring, Half, Beach, Eight }

    public enum BarPattern { Grip, Stripes, Chevrons, Dots, Jewel, Rivets, Candy, Neon }

    /// <summary>
    /// Accent colours the pattern, but Plain has nothing to colour and Beach uses its own three
    /// colours, so for those two the value has no effect on the picture.
    /// </summary>
    public sealed record BallLook(string Title, SKColor Color, BallPattern Pattern, SKColor Accent);

    /// <summary>
    /// Cap fills both ends of the bar whatever the pattern is. Chevrons, Dots and Neon also draw
    /// their pattern in it, while the other patterns take their colours elsewhere.
    /// </summary>
    public sealed record BarLook(string Title, SKColor Color, BarPattern Pattern, SKColor Cap);

    /// <summary>
    /// The position in the array is the skin's identity: index 0 becomes img_ball_01. Inserting or
    /// reordering entries moves looks to other sprite names, while appending leaves the existing
    /// names alone.
    /// </summary>
    public static readonly BallLook[] BallLooks =
    [
        new("pearl", new SKColor(0xEE, 0xF1, 0xF8), BallPattern.Plain, Palette.Sky),
        new("cherry", Palette.Red, BallPattern.Band, SKColors.White),
        new("tangerine", Palette.Orange, BallPattern.Dots, SKColors.White),
        new("lemon", Palette.Sun, BallPattern.Star, SKColors.White),
        new("lime", Palette.Green, BallPattern.Ring, SKColors.White),
        new("aqua", Palette.Teal, BallPattern.Half, SKColors.White),
        new("cobalt", Palette.Blue, BallPattern.Band, Palette.Sun),
        new("grape", Palette.Purple, BallPattern.Star, Palette.Sun),
        new("bubblegum", Palette.Pink, BallPattern.Dots, SKColors.White),
        new("beach", SKColors.White, BallPattern.Beach, Palette.Red),
        new("eight", new SKColor(0x22, 0x24, 0x30), BallPattern.Eight, SKColors.White),
        new("gold", Palette.Gold, BallPattern.Ring, Palette.Light(Palette.Gold, 0.7f)),
    ];

    /// <summary>
    /// Order matters here as it does for the balls, since both the sprite name and the number in
    /// the note come from the index.
    /// </summary>
    public static readonly BarLook[] BarLooks =
    [
        new("sky", Palette.Sky, BarPattern.Grip, SKColors.White),
        new("mint", Palette.Mint, BarPattern.Stripes, Palette.Night),
        new("flame", Palette.Coral, BarPattern.Chevrons, Palette.Sun),
        new("grape", Palette.Purple, BarPattern.Dots, Palette.Pink),
        new("royal", Palette.Gold, BarPattern.Jewel, Palette.GoldDeep),
        new("steel", Palette.Steel, BarPattern.Rivets, Palette.Dark(Palette.Steel, 0.3f)),
        new("candy", Palette.Pink, BarPattern.Candy, SKColors.White),
        new("neon", Palette.Night, BarPattern.Neon, Palette.Gem),
    ];

    public static IEnumerable<SpriteDef> All()
    {
        for (int i = 0; i < BallLooks.Length; i++)
        {
            // Declared inside the loop so that each painter captures its own look. The lambda may
            // run long after the loop has moved on, and would read the wrong entry if it indexed
            // the array with the shared i.
            var look = BallLooks[i];
            yield return new SpriteDef($"img_ball_{i + 1:00}", "skins", PlaySprites.BallSize, PlaySprites.BallSize, c => Ball(c, look))
                .Described($"ball skin {i + 1} ({look.Title})");
        }
        for (int i = 0; i < BarLooks.Length; i++)
        {
            var look = BarLooks[i];
            // The name counts from 1 but the note counts from 101: index 2, flame, gives
            // img_bar_03 and "bar skin 103 (flame)".
            yield return new SpriteDef($"img_bar_{i + 1:00}", "skins", PlaySprites.BarWidth, PlaySprites.BarHeight, c => Bar(c, look))
                .Described($"bar skin {101 + i} ({look.Title})");
        }
    }

    public static void Ball(SKCanvas c, BallLook look)
    {
        const float r = PlaySprites.BallSize / 2f;
        // Keeps the ball's edge half a pixel inside the sprite's bounds.
        float radius = r - 0.5f;
        Shapes.GlossBall(c, r, r, radius, look.Color);
        c.Save();
        using (var clip = new SKPath())
        {
            // The clip is 1.5 pixels smaller than the ball, so a pattern may be drawn oversized
            // and still leave the outer ring in the base colour.
            clip.AddCircle(r, r, radius - 1.5f);
            c.ClipPath(clip, antialias: true);
        }
        using var accent = Shapes.Fill(look.Accent);
        switch (look.Pattern)
        {
            case BallPattern.Band:
                c.DrawRect(new SKRect(0f, r - 2.5f, PlaySprites.BallSize, r + 2.5f), accent);
                break;
            case BallPattern.Dots:
                // These centres are absolute sprite coordinates, not offsets from r, so they stay
                // put if BallSize changes.
                foreach (var (x, y) in new[] { (7f, 8f), (16f, 7f), (12f, 14f), (6f, 17f), (18f, 16f) })
                    c.DrawCircle(x, y, 1.8f, accent);
                break;
            case BallPattern.Star:
                using (var star = Shapes.Star(r, r + 0.5f, 6.5f, 2.8f))
                    c.DrawPath(star, accent);
                break;
            case BallPattern.Ring:
                using (var ring = Shapes.Stroke(look.Accent, 2f))
                    c.DrawCircle(r, r, 5.5f, ring);
                break;
            case BallPattern.Half:
                // The part-transparent fill lets the shading of the base ball show through the
                // lower half.
                c.DrawRect(new SKRect(0f, r, PlaySprites.BallSize, PlaySprites.BallSize), Shapes.Fill(Palette.Alpha(look.Accent, 0.55f)));
                break;
            case BallPattern.Beach:
                SKColor[] segs = [Palette.Red, Palette.Sun, Palette.Blue];
                for (int i = 0; i < 3; i++)
                {
                    using var seg = Shapes.Fill(segs[i]);
                    // Wedges of 60 degrees start every 120, at -90 (the top), 30 and 150, so the
                    // ball's own colour shows in the three gaps between them. The oval reaches 2
                    // pixels past the sprite, which leaves the clip to shape the outer edge.
                    c.DrawArc(new SKRect(-2f, -2f, PlaySprites.BallSize + 2f, PlaySprites.BallSize + 2f), (i * 120f) - 90f, 60f, true, seg);
                }
                break;
            case BallPattern.Eight:
                c.DrawCircle(r, r, 5.5f, accent);
                // The digit takes the ball's colour so that it reads as cut out of the accent
                // disc. DrawText takes y as the baseline, hence the 3 pixels below centre to bring
                // the digit to the middle.
                using (var font = new SKFont(Lettering.Bold, 9f))
                using (var ink = Shapes.Fill(look.Color))
                    c.DrawText("8", r, r + 3f, SKTextAlign.Center, font, ink);
                break;
            case BallPattern.Plain:
                break;
        }
        // Must come before the shine, which would otherwise be cut to the pattern's smaller
        // circle.
        c.Restore();
        Shapes.BallShine(c, r, r, radius);
    }

    public static void Bar(SKCanvas c, BarLook look)
    {
        const float w = PlaySprites.BarWidth;
        const float h = PlaySprites.BarHeight;
        var r = new SKRect(0.5f, 0.5f, w - 0.5f, h - 0.5f);
        float radius = h / 2f;
        // Gloss is turned off because the highlight is painted at the end of this method, above
        // the caps and the pattern.
        Shapes.GlossBox(c, r, radius, look.Color, rim: 2f, gloss: false);
        var body = Shapes.Inset(r, 2f);
        c.Save();
        // The corner radius shrinks by the same 2 pixels as the body, so the clip's curve follows
        // the outer one. The caps and patterns are plain shapes that rely on this clip for their
        // rounded ends.
        c.ClipRoundRect(new SKRoundRect(body, radius - 2f, radius - 2f), antialias: true);
        using (var cap = Shapes.Vertical(body, Palette.Light(look.Cap, 0.2f), Palette.Dark(look.Cap, 0.15f)))
        {
            c.DrawRect(new SKRect(body.Left, body.Top, body.Left + 16f, body.Bottom), cap);
            c.DrawRect(new SKRect(body.Right - 16f, body.Top, body.Right, body.Bottom), cap);
        }
        // Painted after the caps, so a pattern that spans the full width, such as Candy, covers
        // them too.
        BarPatternPaint(c, body, look);
        c.Restore();
        var shine = new SKRect(body.Left + 6f, body.Top + 1.5f, body.Right - 6f, body.Top + 8f);
        using (var p = Shapes.Vertical(shine, Palette.Alpha(SKColors.White, 0.6f), Palette.Alpha(SKColors.White, 0.05f)))
            c.DrawRoundRect(shine, 3.5f, 3.5f, p);
    }

    /// <summary>
    /// Sets no clip of its own: the caller must have clipped the canvas to the body, as some
    /// patterns run past it. Many shapes centre on mid + 1, one pixel below the true middle.
    /// </summary>
    private static void BarPatternPaint(SKCanvas c, SKRect body, BarLook look)
    {
        float mid = body.MidY;
        using var line = Shapes.Stroke(Palette.Alpha(Palette.Dark(look.Color, 0.45f), 0.7f), 2f);
        using var light = Shapes.Fill(Palette.Alpha(SKColors.White, 0.35f));
        switch (look.Pattern)
        {
            case BarPattern.Grip:
                // Five lines, at -12, -6, 0, 6 and 12 pixels from the middle.
                for (int i = -2; i <= 2; i++)
                    c.DrawLine(body.MidX + (i * 6f), mid - 4f, body.MidX + (i * 6f), mid + 5f, line);
                break;
            case BarPattern.Stripes:
                // Starts 6 pixels past the 16-pixel cap. The limit of 20 is the cap plus the
                // 4-pixel stripe, so the last stripe cannot reach the right cap.
                for (float x = body.Left + 22f; x < body.Right - 20f; x += 10f)
                    c.DrawRect(new SKRect(x, body.Top, x + 4f, body.Bottom), light);
                break;
            case BarPattern.Chevrons:
                using (var chev = Shapes.Stroke(Palette.Alpha(look.Cap, 0.9f), 2.2f))
                {
                    // Both ends are included, which gives six chevrons at -30, -18, -6, 6, 18 and
                    // 30 from the middle, each pointing right.
                    for (float x = body.MidX - 30f; x <= body.MidX + 30f; x += 12f)
                    {
                        using var path = new SKPath();
                        path.MoveTo(x - 3f, mid - 5f);
                        path.LineTo(x + 3f, mid + 1f);
                        path.LineTo(x - 3f, mid + 7f);
                        c.DrawPath(path, chev);
                    }
                }
                break;
            case BarPattern.Dots:
                using (var dot = Shapes.Fill(look.Cap))
                {
                    for (float x = body.Left + 24f; x < body.Right - 22f; x += 9f)
                        c.DrawCircle(x, mid + 1f, 2.2f, dot);
                }
                break;
            case BarPattern.Jewel:
                using (var gem = Shapes.Polygon(new(body.MidX, mid - 7f), new(body.MidX + 8f, mid + 1f), new(body.MidX, mid + 9f), new(body.MidX - 8f, mid + 1f)))
                {
                    c.DrawPath(gem, Shapes.Fill(Palette.Red));
                    c.DrawPath(gem, Shapes.Stroke(Palette.GoldDeep, 1.5f));
                }
                break;
            case BarPattern.Rivets:
                // The outer rivets sit 26 pixels from the ends, 10 clear of the caps.
                foreach (float x in new[] { body.Left + 26f, body.MidX, body.Right - 26f })
                {
                    c.DrawCircle(x, mid + 1f, 3f, Shapes.Fill(Palette.Dark(Palette.Steel, 0.5f)));
                    c.DrawCircle(x - 0.6f, mid + 0.4f, 2f, Shapes.Fill(Palette.Light(Palette.Steel, 0.6f)));
                }
                break;
            case BarPattern.Candy:
                using (var band = Shapes.Fill(Palette.Alpha(SKColors.White, 0.75f)))
                {
                    for (float x = body.Left; x < body.Right; x += 12f)
                    {
                        // The top edge is shifted right by the body's height, which gives a 45
                        // degree slant. Bands 5 wide every 12 leave 7 pixels of base colour
                        // between them, and the clip trims those that pass the right end.
                        using var p = Shapes.Polygon(new(x, body.Bottom), new(x + 5f, body.Bottom), new(x + 5f + body.Height, body.Top), new(x + body.Height, body.Top));
                        c.DrawPath(p, band);
                    }
                }
                break;
            case BarPattern.Neon:
                using (var glow = Shapes.Stroke(Palette.Alpha(look.Cap, 0.9f), 2f))
                    c.DrawLine(body.Left + 20f, mid + 1f, body.Right - 20f, mid + 1f, glow);
                using (var edge = Shapes.Stroke(Palette.Alpha(look.Cap, 0.8f), 1.5f))
                    c.DrawRoundRect(Shapes.Inset(body, 0.8f), body.Height / 2f, body.Height / 2f, edge);
                break;
        }
    }
}
