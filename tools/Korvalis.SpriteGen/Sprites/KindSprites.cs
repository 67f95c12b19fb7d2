/*
 * Builds the sprite definitions for the brick kinds' emblems and for four field effects, and holds
 * the painters that draw them. All yields the definitions lazily, and a painter runs when a
 * definition's Paint is invoked, not while listing. An emblem goes through EmblemBadge, which lays
 * down a dark disc and hands a glyph method to Glyphs.Draw. Glyph methods draw in a unit square, 0
 * to 1 with y down, while the four effect painters draw in design pixels of their own sprite.
 * Regrowing is used both as an emblem and inside Seed, so a change to it shows in both.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>
/// The brick kinds' emblems (laid over a brick's look at its left end), and the things the new
/// items put on the field: the laser's shot, the safety wall, a regrowing brick's sprout and the
/// ring of a blast.
/// </summary>
public static class KindSprites
{
    public const float EmblemSize = 24f;

    /// <summary>
    /// The four effect sizes are repeated as literals inside their painters: LaserShot fills 8 by
    /// 24 by its own numbers, so a size changed here alone leaves the drawing at its old extent.
    /// </summary>
    public static IEnumerable<SpriteDef> All()
    {
        yield return Emblem(1, Explosive, "explosive brick: a round bomb with a lit fuse (the game makes it glow)");
        yield return Emblem(2, Regrowing, "regrowing brick: a green leaf on a curled stem");
        yield return Emblem(3, Hidden, "hidden brick, once shown: an open eye");
        yield return Emblem(4, Moving, "moving brick: two chevrons pointing right (the game mirrors them to its way)");
        yield return Emblem(5, Phasing, "phasing brick: a dashed ring round a dot");
        yield return new SpriteDef("img_kind_seed", "play", 32f, 32f, Seed).Described("where a regrowing brick will come back: a small sprout on a soft glow");
        yield return new SpriteDef("img_laser_shot", "play", 8f, 24f, LaserShot).Described("a laser shot: a white core in a red glow, pointing up");
        yield return new SpriteDef("img_safety_wall", "play", 64f, 14f, SafetyWall).Described("the safety wall under the bar: a bright teal bar with a glow; stretch it along its length");
        yield return new SpriteDef("img_blast_ring", "play", 64f, 64f, BlastRing).Described("the ring of an explosive brick's blast: grows and fades");
    }

    /// <summary>
    /// The lambda captures the glyph because Paint receives just a canvas. The kind becomes the
    /// name's suffix, so kind 3 gives "img_kind_3" and must not repeat.
    /// </summary>
    private static SpriteDef Emblem(int kind, Action<SKCanvas, SKColor> glyph, string note) =>
        new SpriteDef("img_kind_" + kind, "play", EmblemSize, EmblemSize, c => EmblemBadge(c, glyph)).Described(note);

    private static void EmblemBadge(SKCanvas c, Action<SKCanvas, SKColor> glyph)
    {
        float mid = EmblemSize / 2f;
        using (var back = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.55f)))
            c.DrawCircle(mid, mid, mid - 0.5f, back);
        // The glyph's square runs from 3 to 21, so its corners lie about 12.7 from the centre,
        // outside the disc's radius of 11.5. Keep glyph detail away from the corners, or it leaves
        // the dark backing.
        Glyphs.Draw(c, glyph, 3f, 3f, EmblemSize - 6f, SKColors.White, shadow: false);
    }

    private static void Explosive(SKCanvas c, SKColor k)
    {
        using var f = Shapes.Fill(k);
        c.DrawCircle(0.44f, 0.6f, 0.3f, f);
        c.DrawRect(new SKRect(0.5f, 0.22f, 0.66f, 0.36f), f);
        using var fuse = Shapes.Stroke(k, 0.08f);
        c.DrawLine(0.6f, 0.24f, 0.76f, 0.12f, fuse);
        // The spark keeps its own colour whatever k is, and comes last so that it covers the
        // fuse's end.
        using var spark = Shapes.Fill(Palette.Sun);
        c.DrawCircle(0.82f, 0.1f, 0.1f, spark);
    }

    private static void Regrowing(SKCanvas c, SKColor k)
    {
        using var stem = Shapes.Stroke(k, 0.09f);
        using var path = new SKPath();
        path.MoveTo(0.5f, 0.92f);
        path.CubicTo(0.5f, 0.7f, 0.34f, 0.6f, 0.4f, 0.42f);
        c.DrawPath(path, stem);
        // The leaf starts beside the stem's tip and is filled after it, hiding the join. It stays
        // mint whatever k is; k colours the stem alone.
        using var leaf = new SKPath();
        leaf.MoveTo(0.42f, 0.44f);
        leaf.CubicTo(0.46f, 0.14f, 0.76f, 0.08f, 0.9f, 0.1f);
        leaf.CubicTo(0.86f, 0.36f, 0.66f, 0.5f, 0.42f, 0.44f);
        using var f = Shapes.Fill(Palette.Mint);
        c.DrawPath(leaf, f);
    }

    private static void Hidden(SKCanvas c, SKColor k)
    {
        using var s = Shapes.Stroke(k, 0.09f);
        using var eye = new SKPath();
        eye.MoveTo(0.08f, 0.5f);
        // A quadratic curve reaches halfway to its control point, so the lids peak at y 0.3 and
        // 0.7, not 0.1 and 0.9. That leaves just enough room for the pupil, which spans 0.36 to
        // 0.64.
        eye.QuadTo(0.5f, 0.1f, 0.92f, 0.5f);
        eye.QuadTo(0.5f, 0.9f, 0.08f, 0.5f);
        c.DrawPath(eye, s);
        using var f = Shapes.Fill(k);
        c.DrawCircle(0.5f, 0.5f, 0.14f, f);
    }

    private static void Moving(SKCanvas c, SKColor k)
    {
        using var s = Shapes.Stroke(k, 0.12f);
        // Each x is the open end of a chevron whose tip lies 0.26 further right: the first tip, at
        // 0.48, stops just short of the second chevron's start at 0.5.
        foreach (float x in new[] { 0.22f, 0.5f })
        {
            using var path = new SKPath();
            path.MoveTo(x, 0.22f);
            path.LineTo(x + 0.26f, 0.5f);
            path.LineTo(x, 0.78f);
            c.DrawPath(path, s);
        }
    }

    private static void Phasing(SKCanvas c, SKColor k)
    {
        using var s = Shapes.Stroke(k, 0.09f);
        // Dash lengths are in unit-square units like the radius. The circumference is about 2.26
        // and a dash with its gap takes 0.26, so nine dashes fit; changing the radius changes that
        // count.
        s.PathEffect = SKPathEffect.CreateDash([0.16f, 0.1f], 0f);
        c.DrawCircle(0.5f, 0.5f, 0.36f, s);
        using var f = Shapes.Fill(k);
        c.DrawCircle(0.5f, 0.5f, 0.12f, f);
    }

    private static void Seed(SKCanvas c)
    {
        // The glow reaches alpha 0 exactly at the circle's radius, so no hard rim shows. The
        // sprout's stem foot lands at x 16, on the glow's centre line.
        using (var glow = Shapes.Radial(new SKPoint(16f, 18f), 15f, Palette.Alpha(Palette.Mint, 0.55f), Palette.Alpha(Palette.Mint, 0f)))
            c.DrawCircle(16f, 18f, 15f, glow);
        Glyphs.Draw(c, Regrowing, 6f, 5f, 20f, Palette.Light(Palette.Mint, 0.5f));
    }

    private static void LaserShot(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 8f, 24f);
        using (var glow = Shapes.Fill(Palette.Alpha(Palette.Red, 0.55f)))
            c.DrawRoundRect(r, 4f, 4f, glow);
        using var core = Shapes.Vertical(r, SKColors.White, Palette.Light(Palette.Red, 0.6f));
        // The corner radius is half the core's width of 3, which makes both ends semicircles; the
        // glow does the same with 4 on a width of 8.
        c.DrawRoundRect(new SKRect(2.5f, 1.5f, 5.5f, 22.5f), 1.5f, 1.5f, core);
    }

    /// <summary>
    /// Nothing varies along x and no shape has end caps, so the wall can be stretched lengthwise
    /// without distortion.
    /// </summary>
    private static void SafetyWall(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 64f, 14f);
        using (var glow = Shapes.Vertical(r, Palette.Alpha(Palette.Teal, 0f), Palette.Alpha(Palette.Teal, 0.6f)))
            c.DrawRect(r, glow);
        using var bar = Shapes.Vertical(new SKRect(0f, 5f, 64f, 11f), Palette.Light(Palette.Teal, 0.6f), Palette.Teal);
        c.DrawRect(new SKRect(0f, 5f, 64f, 11f), bar);
        using var line = Shapes.Fill(Palette.Alpha(SKColors.White, 0.85f));
        c.DrawRect(new SKRect(0f, 6f, 64f, 7.2f), line);
    }

    private static void BlastRing(SKCanvas c)
    {
        using (var fill = Shapes.Radial(new SKPoint(32f, 32f), 31f, Palette.Alpha(Palette.Sun, 0.7f), Palette.Alpha(Palette.Coral, 0f)))
            c.DrawCircle(32f, 32f, 31f, fill);
        // The stroke is centred on radius 28 and covers 26.5 to 29.5, inside the fill, which fades
        // out at 31.
        using var ring = Shapes.Stroke(Palette.Alpha(Palette.Light(Palette.Sun, 0.5f), 0.9f), 3f);
        c.DrawCircle(32f, 32f, 28f, ring);
    }
}
