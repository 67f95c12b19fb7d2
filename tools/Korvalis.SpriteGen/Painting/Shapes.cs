/*
 * Builds the paints, paths and shaded bodies that the sprite code is composed of. Composite shapes
 * are painted from back to front: a dark full-size shape first, then a smaller body on top, so the
 * part left showing is the rim, and then the light. Factories for paints and paths hand over a new
 * native object that the caller must dispose; the drawing methods dispose their own and leave the
 * canvas's matrix and clip as they found them.
 */
using SkiaSharp;

namespace Korvalis.SpriteGen.Painting;

/// <summary>The style's building blocks: glossy rounded boxes and spheres with a dark rim and a soft top light.</summary>
public static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Only the top and bottom of r matter to the colours; beyond them Clamp carries on the end
    /// colour.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Horizontal(SKRect r, SKColor left, SKColor right) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Top), [left, right], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Past the radius Clamp repeats the outer colour, so a glow with a transparent outer colour
    /// may be painted over a whole rectangle without an edge.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A candy box: dark rim, body shaded top to bottom, and a glossy band on its upper half.</summary>
    public static void GlossBox(SKCanvas c, SKRect r, float radius, SKColor color, float rim = 2f, bool gloss = true)
    {
        using (var p = Fill(Palette.Dark(color, 0.45f)))
            c.DrawRoundRect(r, radius, radius, p);
        var body = Inset(r, rim);
        // Taking the rim off the radius keeps both corners concentric; the limit of 0 covers a rim
        // wider than the radius.
        float br = MathF.Max(0, radius - rim);
        using (var p = Vertical(body, Palette.Light(color, 0.22f), Palette.Dark(color, 0.12f)))
            c.DrawRoundRect(body, br, br, p);
        using (var p = Fill(Palette.Dark(color, 0.22f)))
        {
            // The dark lip takes 18% of the body's height, at most 4: a height of 82 gives 4, a
            // height of 20 gives 3.6. The clip trims it to the body's rounded corners.
            var lip = new SKRect(body.Left, body.Bottom - MathF.Min(4f, body.Height * 0.18f), body.Right, body.Bottom);
            c.Save();
            c.ClipRoundRect(new SKRoundRect(body, br, br), antialias: true);
            c.DrawRect(lip, p);
            c.Restore();
        }
        if (!gloss)
            return;
        var shine = new SKRect(body.Left + 3f, body.Top + 2f, body.Right - 3f, body.Top + (body.Height * 0.45f));
        // The corner may not exceed half the band's height. With br 25.5 and a band 34.9 high, 24
        // is cut to 17.45.
        float sr = MathF.Max(0, MathF.Min(br - 1.5f, shine.Height / 2f));
        using (var p = Vertical(shine, Palette.Alpha(SKColors.White, 0.55f), Palette.Alpha(SKColors.White, 0.05f)))
            c.DrawRoundRect(shine, sr, sr, p);
    }

    /// <summary>A glossy sphere with a dark rim and a light spot at the upper left.</summary>
    public static void GlossBall(SKCanvas c, float cx, float cy, float radius, SKColor color, float rim = 1.5f)
    {
        using (var p = Fill(Palette.Dark(color, 0.5f)))
            c.DrawCircle(cx, cy, radius, p);
        // The highlight sits about 0.53 radii from the centre, so the far edge is 1.53 radii away
        // and the gradient of 1.6 radii shades the whole ball.
        using (var p = Radial(new SKPoint(cx - (radius * 0.35f), cy - (radius * 0.4f)), radius * 1.6f, Palette.Light(color, 0.35f), Palette.Dark(color, 0.25f)))
            c.DrawCircle(cx, cy, radius - rim, p);
    }

    /// <summary>The white light spot of a sphere, drawn last so patterns stay under it.</summary>
    public static void BallShine(SKCanvas c, float cx, float cy, float radius)
    {
        using var p = Radial(new SKPoint(cx - (radius * 0.38f), cy - (radius * 0.42f)), radius * 0.5f, Palette.Alpha(SKColors.White, 0.9f), Palette.Alpha(SKColors.White, 0f));
        c.DrawCircle(cx - (radius * 0.38f), cy - (radius * 0.42f), radius * 0.5f, p);
    }

    /// <summary>A soft shadowless card: a rim and a flat body, for panels and slots.</summary>
    public static void Card(SKCanvas c, SKRect r, float radius, SKColor body, SKColor rimColor, float rim = 3f)
    {
        using (var p = Fill(rimColor))
            c.DrawRoundRect(r, radius, radius, p);
        var inner = Inset(r, rim);
        float ir = MathF.Max(0, radius - rim);
        using (var p = Vertical(inner, Palette.Light(body, 0.08f), Palette.Dark(body, 0.05f)))
            c.DrawRoundRect(inner, ir, ir, p);
    }

    /// <summary>
    /// The sides cross over when d exceeds half the width or height.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>A regular star with the given number of points, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float radius = (i % 2 == 0) ? outer : inner;
            // Starts straight up at -90 degrees and steps by 180 / points, so five points give 36
            // degrees a step, with outer and inner corners taking turns.
            float a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var pt = new SKPoint(cx + (radius * MathF.Cos(a)), cy + (radius * MathF.Sin(a)));
            if (i == 0)
                path.MoveTo(pt);
            else
                path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, close: true);
        return path;
    }
}
