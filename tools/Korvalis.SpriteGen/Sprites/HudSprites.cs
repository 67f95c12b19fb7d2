/*
 * Defines the sprites of the in-game display and paints them. The iterator hands out definitions
 * that carry a painter; a painter works in the sprite's own units from the top left corner, so its
 * numbers must agree with the width and height given in the definition. Stars come in three sizes
 * from one scalable painter, while the bar, strip and counter painters use fixed coordinates that
 * are also tied to their nine-slice borders. The pause button is left to the Buttons class.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>The in-game head-up display: stars, the time bar, the pause button, the HUD strip and counters.</summary>
public static class HudSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return new SpriteDef("img_star_on", "hud", 48f, 48f, c => Star(c, 48f, lit: true)).Described("HUD star, earned");
        yield return new SpriteDef("img_star_off", "hud", 48f, 48f, c => Star(c, 48f, lit: false)).Described("HUD star, not (yet) earned");
        yield return new SpriteDef("img_star_big_on", "hud", 112f, 112f, c => Star(c, 112f, lit: true)).Described("result panel star, earned");
        yield return new SpriteDef("img_star_big_off", "hud", 112f, 112f, c => Star(c, 112f, lit: false)).Described("result panel star, not earned");
        yield return new SpriteDef("img_star_small_on", "hud", 28f, 28f, c => Star(c, 28f, lit: true)).Described("level tile star, earned");
        yield return new SpriteDef("img_star_small_off", "hud", 28f, 28f, c => Star(c, 28f, lit: false)).Described("level tile star, not earned");
        yield return new SpriteDef("img_timebar_bg", "hud", 48f, 28f, TimeBarBack).Sliced(14f, 0f, 14f, 0f).Described("time bar trough (nine-slice)");
        yield return new SpriteDef("img_timebar_fill", "hud", 48f, 28f, TimeBarFill).Sliced(14f, 0f, 14f, 0f).Described("time bar fill (nine-slice; tint it as the time runs out)");
        yield return new SpriteDef("img_btn_pause", "hud", 72f, 72f, c => Buttons.Round(c, 72f, Palette.Blue, Glyphs.Pause)).Described("pause button");
        yield return new SpriteDef("img_hud_strip", "hud", 64f, 112f, HudStrip).Sliced(8f, 16f, 8f, 8f).Described("background of the HUD strip above the top wall (nine-slice)");
        yield return new SpriteDef("img_counter_bg", "hud", 64f, 48f, CounterBack).Sliced(24f, 0f, 24f, 0f).Described("pill behind a counter such as gold or gems (nine-slice)");
    }

    /// <summary>
    /// Every measure is a share of size, so the 28, 48 and 112 versions keep the same proportions.
    /// Unlit stars swap gold for dusk tones, have a fainter inner face and get no highlight.
    /// </summary>
    public static void Star(SKCanvas c, float size, bool lit)
    {
        float m = size / 2f;
        float outer = size * 0.48f;
        float inner = outer * 0.5f;
        using var path = Shapes.Star(m, m + (size * 0.03f), outer, inner);
        using var rimStroke = Shapes.Stroke(lit ? Palette.Dark(Palette.GoldDeep, 0.35f) : Palette.Dark(Palette.Dusk, 0.2f), size * 0.07f);
        // The rim is stroked before the body is filled, so the body hides the inner half of the
        // stroke. At size 48 the stroke is 3.36 wide and about 1.7 of it remains visible.
        c.DrawPath(path, rimStroke);
        var box = new SKRect(0, 0, size, size);
        using (var body = lit
            ? Shapes.Vertical(box, Palette.Light(Palette.Gold, 0.45f), Palette.GoldDeep)
            : Shapes.Vertical(box, Palette.Light(Palette.Dusk, 0.35f), Palette.Dusk))
            c.DrawPath(path, body);
        using var small = Shapes.Star(m, m + (size * 0.03f), outer * 0.62f, inner * 0.62f);
        using (var face = Shapes.Fill(lit ? Palette.Alpha(SKColors.White, 0.22f) : Palette.Alpha(SKColors.White, 0.08f)))
            c.DrawPath(small, face);
        if (lit)
        {
            using var spark = Shapes.Fill(Palette.Alpha(SKColors.White, 0.85f));
            c.DrawOval(new SKRect(m - (size * 0.16f), m - (size * 0.2f), m - (size * 0.02f), m - (size * 0.1f)), spark);
        }
    }

    private static void TimeBarBack(SKCanvas c)
    {
        // The trough is 26 high and its radius 13 is half of that, which makes the ends half
        // circles. They finish at x = 1 + 13 = 14, exactly the slice border, so stretching leaves
        // them round.
        var r = new SKRect(1f, 1f, 47f, 27f);
        using (var p = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.85f)))
            c.DrawRoundRect(r, 13f, 13f, p);
        using var edge = Shapes.Stroke(Palette.Alpha(Palette.Mist, 0.5f), 2f);
        // Insetting by half the stroke width keeps the 2 wide edge inside the pill, covering 1 to
        // 3 on the left.
        c.DrawRoundRect(Shapes.Inset(r, 1f), 12f, 12f, edge);
    }

    private static void TimeBarFill(SKCanvas c)
    {
        // Starts at 3, where the trough's edge line stops, so the fill sits inside that edge when
        // both sprites are laid over each other at the same size. Its caps also end at 3 + 11 =
        // 14.
        var r = new SKRect(3f, 3f, 45f, 25f);
        Shapes.GlossBox(c, r, 11f, Palette.Sun, rim: 1.5f);
    }

    private static void HudStrip(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 64f, 112f);
        using (var p = Shapes.Vertical(r, Palette.Alpha(Palette.Ink, 0.95f), Palette.Alpha(Palette.Night, 0.85f)))
            c.DrawRect(r, p);
        using var edge = Shapes.Fill(Palette.Alpha(Palette.Sky, 0.55f));
        // The line lies 2 to 4 units above the lower edge, within the 16 unit slice border, and so
        // keeps its thickness when the strip is stretched.
        c.DrawRect(new SKRect(0f, 108f, 64f, 110f), edge);
    }

    private static void CounterBack(SKCanvas c)
    {
        // Height 44 with radius 22 gives round ends that finish at x = 23, inside the border of
        // 24.
        var r = new SKRect(1f, 2f, 63f, 46f);
        using (var p = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.7f)))
            c.DrawRoundRect(r, 22f, 22f, p);
        using var edge = Shapes.Stroke(Palette.Alpha(SKColors.White, 0.25f), 2f);
        c.DrawRoundRect(Shapes.Inset(r, 1f), 21f, 21f, edge);
    }
}
