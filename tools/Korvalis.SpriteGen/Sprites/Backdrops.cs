/*
 * Lists the scene backgrounds and the logo as sprite definitions, each carrying the method that
 * paints it. Every background fills the whole canvas with a gradient and then lays translucent
 * glows, circles, bricks or lines over it, so the order of the calls is the order of the layers.
 * Random placement uses fixed seeds, which keeps the pictures the same from run to run. The logo
 * needs Lettering.Load to have been called before it is painted, since Lettering.Bold throws
 * otherwise.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>One full-screen background per scene (640 x 1136 design pixels) and the logo.</summary>
public static class Backdrops
{
    public const float Width = 640f;
    public const float Height = 1136f;

    public static IEnumerable<SpriteDef> All()
    {
        yield return new SpriteDef("img_bg_logo", "backgrounds", Width, Height, LogoBackground).Described("\"Logo\" scene background").InAtlas(AtlasGenerator.FirstFrameAtlas);
        yield return new SpriteDef("img_bg_menu", "backgrounds", Width, Height, MenuBackground).Described("\"Menu\" scene background");
        yield return new SpriteDef("img_bg_game", "backgrounds", Width, Height, GameBackground).Described("\"Game\" scene background: the field, HUD strip at the top");
        // Logo's coordinates are written for this 480 x 200 size, with the title centred on x 240;
        // a new size means new numbers there.
        yield return new SpriteDef("img_logo", "screens", 480f, 200f, Logo).Described("the game's logo").InAtlas(AtlasGenerator.FirstFrameAtlas);
    }

    private static readonly SKRect Full = new(0f, 0f, Width, Height);

    private static void LogoBackground(SKCanvas c)
    {
        using (var p = Shapes.Vertical(Full, Palette.Ink, Palette.Night))
            c.DrawRect(Full, p);
        // The glow fades to the same colour at zero alpha, so only its strength changes towards
        // the rim, not its hue.
        using var glow = Shapes.Radial(new SKPoint(Width / 2f, Height * 0.45f), 420f, Palette.Alpha(Palette.Violet, 0.9f), Palette.Alpha(Palette.Violet, 0f));
        c.DrawRect(Full, glow);
        Bokeh(c, seed: 7, count: 14, Palette.Sky);
    }

    private static void MenuBackground(SKCanvas c)
    {
        using (var p = Shapes.Vertical(Full, Palette.Violet, Palette.Night))
            c.DrawRect(Full, p);
        using (var glow = Shapes.Radial(new SKPoint(Width * 0.5f, Height * 0.22f), 520f, Palette.Alpha(Palette.Berry, 0.35f), Palette.Alpha(Palette.Berry, 0f)))
            c.DrawRect(Full, glow);
        Bokeh(c, seed: 11, count: 22, Palette.Pink);
        FloatingBricks(c);
    }

    private static void GameBackground(SKCanvas c)
    {
        using (var p = Shapes.Vertical(Full, Palette.Night, Palette.Dark(Palette.Dusk, 0.15f)))
            c.DrawRect(Full, p);
        using (var grid = Shapes.Stroke(Palette.Alpha(Palette.Sky, 0.07f), 2f))
        {
            // Vertical lines stand at 16, 80 and so on to 592, and start at y 112 to leave the
            // strip at the top free; the horizontal ones run from 128 to 1088.
            for (float x = 16f; x < Width; x += 64f)
                c.DrawLine(x, 112f, x, Height, grid);
            for (float y = 128f; y < Height; y += 64f)
                c.DrawLine(0f, y, Width, y, grid);
        }
        using (var glow = Shapes.Radial(new SKPoint(Width / 2f, Height * 0.95f), 480f, Palette.Alpha(Palette.Sky, 0.22f), Palette.Alpha(Palette.Sky, 0f)))
            c.DrawRect(Full, glow);
        // Drawn last so that it darkens the grid and glow too. The corners are about 652 from the
        // centre, inside the radius of 760, so they stay short of the full 0.6.
        using var vignette = Shapes.Radial(new SKPoint(Width / 2f, Height / 2f), 760f, Palette.Alpha(Palette.Ink, 0f), Palette.Alpha(Palette.Ink, 0.6f));
        c.DrawRect(Full, vignette);
    }

    /// <summary>Soft out-of-focus circles at places fixed by the seed.</summary>
    private static void Bokeh(SKCanvas c, int seed, int count, SKColor color)
    {
        // The values are drawn in the order x, y, radius, alpha; adding, removing or swapping a
        // call moves the circles that follow. Radii lie between 20 and 90, alphas between 0.05 and
        // 0.15.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = (float)(random.NextDouble() * Width);
            float y = (float)(random.NextDouble() * Height);
            float r = 20f + (float)(random.NextDouble() * 70f);
            float a = 0.05f + (float)(random.NextDouble() * 0.1f);
            using var p = Shapes.Radial(new SKPoint(x, y), r, Palette.Alpha(color, a), Palette.Alpha(color, 0f));
            c.DrawCircle(x, y, r, p);
        }
    }

    private static void FloatingBricks(SKCanvas c)
    {
        var random = new Random(3);
        for (int i = 0; i < 9; i++)
        {
            float x = (float)(random.NextDouble() * Width);
            float y = 80f + (float)(random.NextDouble() * (Height - 160f));
            float angle = (float)((random.NextDouble() * 50.0) - 25.0);
            // Cycles through entries 1 to 5: the sixth brick (i = 5) has the colour of the first.
            // Entry 0 is not used here.
            var color = Palette.BrickByHp[1 + (i % 5)];
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(angle);
            using var p = Shapes.Fill(Palette.Alpha(color, 0.12f));
            // The brick is centred on the origin, so the rotation turns it about its own middle at
            // (x, y).
            c.DrawRoundRect(new SKRect(-32f, -16f, 32f, 16f), 6f, 6f, p);
            c.Restore();
        }
    }

    private static void Logo(SKCanvas c)
    {
        for (int i = 0; i < 5; i++)
        {
            // Boxes 56 wide in steps of 62 leave gaps of 6; the last runs from 316 to 372, just
            // left of the ball's origin at 380.
            float x = 68f + (i * 62f);
            Shapes.GlossBox(c, new SKRect(x, 10f, x + 56f, 38f), 6f, Palette.BrickByHp[i + 1], rim: 2f);
        }
        c.Save();
        c.Translate(380f, 8.4f);
        c.Scale(1.3f);
        Skins.Ball(c, Skins.BallLooks[0]);
        c.Restore();
        using var font = new SKFont(Lettering.Bold, 86f) { Edging = SKFontEdging.Antialias };
        const string title = "KORVALIS";
        const float baseline = 152f;
        // The title is painted from the widest stroke to the plain fill. Each layer hides the
        // middle of the one below, leaving about 7 of the cream rim and 2.5 of the dark edge
        // outside the letters.
        using (var shadow = Shapes.Stroke(Palette.Alpha(Palette.Ink, 0.7f), 18f))
            c.DrawText(title, 240f, baseline + 7f, SKTextAlign.Center, font, shadow);
        using (var rim = Shapes.Stroke(Palette.Cream, 14f))
            c.DrawText(title, 240f, baseline, SKTextAlign.Center, font, rim);
        using (var edge = Shapes.Stroke(Palette.Dark(Palette.Coral, 0.35f), 5f))
            c.DrawText(title, 240f, baseline, SKTextAlign.Center, font, edge);
        using (var fill = Shapes.Vertical(new SKRect(0f, 80f, 480f, 152f), Palette.Light(Palette.Sun, 0.3f), Palette.Coral))
            c.DrawText(title, 240f, baseline, SKTextAlign.Center, font, fill);
        using var shine = Shapes.Vertical(new SKRect(0f, 80f, 480f, 118f), Palette.Alpha(SKColors.White, 0.45f), Palette.Alpha(SKColors.White, 0f));
        c.Save();
        // Drawing the text again keeps the shine inside the letters, and the clip limits it to
        // their upper part. The gradient has almost faded out at 116, so the cut hardly shows.
        // Only Restore lifts the clip, before the underline.
        c.ClipRect(new SKRect(0f, 0f, 480f, 116f));
        c.DrawText(title, 240f, baseline, SKTextAlign.Center, font, shine);
        c.Restore();
        using var underline = Shapes.Fill(Palette.Sky);
        c.DrawRoundRect(new SKRect(150f, 178f, 330f, 188f), 5f, 5f, underline);
    }
}
