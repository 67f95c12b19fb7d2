/*
 * Builds each icon from a few SkiaSharp shapes on a canvas whose unit square has been moved and
 * scaled to the target. Draw sets up that transform and calls the chosen glyph through a delegate,
 * once for the shadow and once for the colour, so the glyph methods know nothing of position or
 * size. They take their paints from F and S and dispose them with using, as they do their paths.
 * Later shapes cover earlier ones, and inner details are painted over the body in translucent ink
 * instead of being cut out.
 */
using SkiaSharp;

namespace Korvalis.SpriteGen.Painting;

/// <summary>
/// Flat pictograms drawn in a unit box (0..1 both ways, y down) in one colour, for icons on
/// buttons and item badges. <see cref="Draw"/> places one in a square with a soft drop shadow.
/// </summary>
public static class Glyphs
{
    /// <summary>Draws a glyph in the square at (x, y) of side size, with a shadow under it.</summary>
    public static void Draw(SKCanvas c, Action<SKCanvas, SKColor> glyph, float x, float y, float size, SKColor color, bool shadow = true)
    {
        // The shadow must go first so that the coloured pass covers it; what stays visible is
        // mainly the part that sticks out below, 5% of the size, or 2 units at a size of 40.
        if (shadow)
        {
            // Each pass has its own Save and Restore; without them the second pass would be moved
            // and scaled on top of the first, and the caller's canvas would stay changed.
            c.Save();
            c.Translate(x, y + (size * 0.05f));
            c.Scale(size);
            glyph(c, Palette.Alpha(Palette.Ink, 0.35f));
            c.Restore();
        }
        c.Save();
        // Translate has to come before Scale: glyph point (u, v) then lands at (x + u * size, y +
        // v * size). Swapped, x and y would be multiplied by size as well.
        c.Translate(x, y);
        c.Scale(size);
        glyph(c, color);
        c.Restore();
    }

    /// <summary>
    /// The caller owns the returned paint and disposes it.
    /// </summary>
    private static SKPaint F(SKColor c) => Shapes.Fill(c);

    /// <summary>
    /// The width is a share of the box, so lines thicken with the icon: the default 0.12 gives 6
    /// units at a size of 50. Half of it falls on either side of the line, which counts when
    /// placing shapes near the box edge.
    /// </summary>
    private static SKPaint S(SKColor c, float w = 0.12f) => Shapes.Stroke(c, w);

    public static void Plus(SKCanvas c, SKColor k)
    {
        using var p = S(k, 0.2f);
        c.DrawLine(0.5f, 0.18f, 0.5f, 0.82f, p);
        c.DrawLine(0.18f, 0.5f, 0.82f, 0.5f, p);
    }

    public static void Close(SKCanvas c, SKColor k)
    {
        using var p = S(k, 0.18f);
        c.DrawLine(0.22f, 0.22f, 0.78f, 0.78f, p);
        c.DrawLine(0.78f, 0.22f, 0.22f, 0.78f, p);
    }

    /// <summary>
    /// Both strokes are one path, so the corner at (0.42, 0.75) is a join of the stroke and not two
    /// separate line ends.
    /// </summary>
    public static void Check(SKCanvas c, SKColor k)
    {
        using var p = S(k, 0.17f);
        using var path = new SKPath();
        path.MoveTo(0.18f, 0.52f);
        path.LineTo(0.42f, 0.75f);
        path.LineTo(0.84f, 0.26f);
        c.DrawPath(path, p);
    }

    public static void Play(SKCanvas c, SKColor k)
    {
        using var p = F(k);
        using var path = Shapes.Polygon(new(0.3f, 0.16f), new(0.86f, 0.5f), new(0.3f, 0.84f));
        // Stroking the filled outline in the same colour fattens the triangle by half the stroke
        // width: the left edge moves from 0.3 to 0.26. Home and StarShape use the same trick.
        using var round = S(k, 0.08f);
        c.DrawPath(path, p);
        c.DrawPath(path, round);
    }

    public static void Pause(SKCanvas c, SKColor k)
    {
        using var p = F(k);
        c.DrawRoundRect(new SKRect(0.24f, 0.18f, 0.43f, 0.82f), 0.05f, 0.05f, p);
        c.DrawRoundRect(new SKRect(0.57f, 0.18f, 0.76f, 0.82f), 0.05f, 0.05f, p);
    }

    public static void Next(SKCanvas c, SKColor k)
    {
        using var p = F(k);
        // The tip at x 0.66 touches the left edge of the bar, so the two parts read as one sign;
        // move them together.
        using var path = Shapes.Polygon(new(0.18f, 0.18f), new(0.66f, 0.5f), new(0.18f, 0.82f));
        c.DrawPath(path, p);
        c.DrawRoundRect(new SKRect(0.66f, 0.18f, 0.82f, 0.82f), 0.04f, 0.04f, p);
    }

    public static void Replay(SKCanvas c, SKColor k)
    {
        using var p = S(k, 0.14f);
        using var arc = new SKPath();
        // Angles are in degrees, 0 to the right and growing clockwise because y points down. From
        // -60 the arc sweeps 290 to end at 230, which leaves a gap of 70 degrees at the upper
        // left.
        arc.AddArc(new SKRect(0.2f, 0.2f, 0.8f, 0.8f), -60f, 290f);
        c.DrawPath(arc, p);
        using var f = F(k);
        // The head sits around the start of the arc, which is at about (0.65, 0.24) for a radius
        // of 0.3 and an angle of -60; changing the start angle means moving the head.
        using var head = Shapes.Polygon(new(0.56f, 0.06f), new(0.86f, 0.27f), new(0.56f, 0.42f));
        c.DrawPath(head, f);
    }

    public static void Home(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var roof = Shapes.Polygon(new(0.5f, 0.12f), new(0.9f, 0.5f), new(0.1f, 0.5f));
        c.DrawPath(roof, f);
        using var round = S(k, 0.06f);
        c.DrawPath(roof, round);
        // The walls start at 0.46, above the roof's base at 0.5, so the overlap hides any seam
        // between them.
        c.DrawRect(new SKRect(0.22f, 0.46f, 0.78f, 0.86f), f);
        using var door = F(Palette.Alpha(Palette.Ink, 0.45f));
        c.DrawRoundRect(new SKRect(0.42f, 0.6f, 0.58f, 0.86f), 0.04f, 0.04f, door);
    }

    public static void Gear(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            // The one upright tooth is turned about the box centre in steps of 45 degrees. Save
            // and Restore keep the turns from adding up, which would give 0, 45, 135 and so on.
            c.RotateDegrees(i * 45f, 0.5f, 0.5f);
            c.DrawRoundRect(new SKRect(0.42f, 0.08f, 0.58f, 0.3f), 0.03f, 0.03f, f);
            c.Restore();
        }
        using var ring = S(k, 0.16f);
        // The ring covers radii 0.16 to 0.32 (0.24 give or take half of 0.16). The teeth begin at
        // radius 0.2, inside it, so they are joined to it, and the middle stays open.
        c.DrawCircle(0.5f, 0.5f, 0.24f, ring);
    }

    public static void Trophy(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var cup = new SKPath();
        cup.MoveTo(0.26f, 0.14f);
        cup.LineTo(0.74f, 0.14f);
        cup.CubicTo(0.74f, 0.5f, 0.62f, 0.6f, 0.5f, 0.6f);
        cup.CubicTo(0.38f, 0.6f, 0.26f, 0.5f, 0.26f, 0.14f);
        cup.Close();
        c.DrawPath(cup, f);
        using var s = S(k, 0.08f);
        // Starting at 90 and sweeping 180 gives the left half of the oval, from bottom over left
        // to top; the right handle starts at -90 to get the other half.
        c.DrawArc(new SKRect(0.1f, 0.18f, 0.34f, 0.44f), 90f, 180f, false, s);
        c.DrawArc(new SKRect(0.66f, 0.18f, 0.9f, 0.44f), -90f, 180f, false, s);
        // The stem begins at 0.58, inside the cup that ends at 0.6, and runs to 0.74, inside the
        // foot that starts at 0.72, so no gaps show.
        c.DrawRect(new SKRect(0.45f, 0.58f, 0.55f, 0.74f), f);
        c.DrawRoundRect(new SKRect(0.3f, 0.72f, 0.7f, 0.86f), 0.04f, 0.04f, f);
    }

    public static void Medal(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var ribbon = Shapes.Polygon(new(0.3f, 0.08f), new(0.44f, 0.08f), new(0.56f, 0.42f), new(0.44f, 0.46f));
        using var ribbon2 = Shapes.Polygon(new(0.7f, 0.08f), new(0.56f, 0.08f), new(0.44f, 0.42f), new(0.56f, 0.46f));
        c.DrawPath(ribbon, f);
        c.DrawPath(ribbon2, f);
        // The disc is drawn after the ribbons because its top, at 0.38, has to cover their
        // crossing lower ends at 0.42 to 0.46.
        c.DrawCircle(0.5f, 0.64f, 0.26f, f);
        using var cut = F(Palette.Alpha(Palette.Ink, 0.35f));
        using var star = Shapes.Star(0.5f, 0.65f, 0.15f, 0.065f);
        c.DrawPath(star, cut);
    }

    public static void Speaker(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var body = Shapes.Polygon(new(0.12f, 0.38f), new(0.3f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.3f, 0.62f), new(0.12f, 0.62f));
        c.DrawPath(body, f);
        using var s = S(k, 0.08f);
        // Both waves sweep from -50 to 50 degrees, so only the side facing away from the speaker
        // is drawn; the ovals' right edges at 0.7 and 0.88 set the distance between them.
        c.DrawArc(new SKRect(0.44f, 0.32f, 0.7f, 0.68f), -50f, 100f, false, s);
        c.DrawArc(new SKRect(0.44f, 0.18f, 0.88f, 0.82f), -50f, 100f, false, s);
    }

    public static void Gamepad(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.08f, 0.3f, 0.92f, 0.74f), 0.2f, 0.2f, f);
        // The controls are ink laid over the body, so their colour does not follow k alone. The
        // two bars of the cross share the centre (0.3, 0.52).
        using var hole = F(Palette.Alpha(Palette.Ink, 0.45f));
        c.DrawRect(new SKRect(0.2f, 0.48f, 0.4f, 0.56f), hole);
        c.DrawRect(new SKRect(0.26f, 0.42f, 0.34f, 0.62f), hole);
        c.DrawCircle(0.66f, 0.46f, 0.05f, hole);
        c.DrawCircle(0.76f, 0.57f, 0.05f, hole);
    }

    public static void Share(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.08f);
        // The lines start and end inside the three circles drawn later, which hide the line ends.
        c.DrawLine(0.3f, 0.5f, 0.72f, 0.26f, s);
        c.DrawLine(0.3f, 0.5f, 0.72f, 0.74f, s);
        using var f = F(k);
        c.DrawCircle(0.28f, 0.5f, 0.13f, f);
        c.DrawCircle(0.72f, 0.25f, 0.13f, f);
        c.DrawCircle(0.72f, 0.75f, 0.13f, f);
    }

    public static void Video(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.08f, 0.26f, 0.66f, 0.74f), 0.1f, 0.1f, f);
        // The tip at 0.64 reaches just inside the body, whose right edge is 0.66, and so connects
        // the lens to it.
        using var lens = Shapes.Polygon(new(0.64f, 0.5f), new(0.92f, 0.3f), new(0.92f, 0.7f));
        c.DrawPath(lens, f);
        using var tri = F(Palette.Alpha(Palette.Ink, 0.45f));
        using var play = Shapes.Polygon(new(0.28f, 0.38f), new(0.48f, 0.5f), new(0.28f, 0.62f));
        c.DrawPath(play, tri);
    }

    public static void Bag(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var body = Shapes.Polygon(new(0.18f, 0.34f), new(0.82f, 0.34f), new(0.88f, 0.88f), new(0.12f, 0.88f));
        c.DrawPath(body, f);
        using var s = S(k, 0.08f);
        // A start of 180 with a sweep of 180 runs over the top of the oval, giving the upper half
        // as the handle.
        c.DrawArc(new SKRect(0.32f, 0.1f, 0.68f, 0.5f), 180f, 180f, false, s);
    }

    public static void Grid(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        for (int i = 0; i < 2; i++)
        {
            // Cells are 0.34 wide and 0.38 apart, leaving gaps of 0.04; the second one ends at
            // 0.86, so the margin is 0.14 on both sides.
            for (int j = 0; j < 2; j++)
                c.DrawRoundRect(new SKRect(0.14f + (i * 0.38f), 0.14f + (j * 0.38f), 0.48f + (i * 0.38f), 0.48f + (j * 0.38f)), 0.07f, 0.07f, f);
        }
    }

    public static void Gift(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRect(new SKRect(0.16f, 0.44f, 0.84f, 0.88f), f);
        c.DrawRect(new SKRect(0.1f, 0.3f, 0.9f, 0.44f), f);
        using var cut = F(Palette.Alpha(Palette.Ink, 0.4f));
        c.DrawRect(new SKRect(0.45f, 0.3f, 0.55f, 0.88f), cut);
        // Lid and box touch at 0.44 and have the same colour, so this ink strip right under the
        // lid is what tells them apart.
        c.DrawRect(new SKRect(0.16f, 0.44f, 0.84f, 0.5f), cut);
        using var s = S(k, 0.08f);
        c.DrawOval(new SKRect(0.26f, 0.12f, 0.5f, 0.3f), s);
        c.DrawOval(new SKRect(0.5f, 0.12f, 0.74f, 0.3f), s);
    }

    public static void Clock(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.11f);
        c.DrawCircle(0.5f, 0.52f, 0.34f, s);
        c.DrawLine(0.5f, 0.52f, 0.5f, 0.32f, s);
        c.DrawLine(0.5f, 0.52f, 0.65f, 0.6f, s);
        using var f = F(k);
        // The button reaches down to 0.14, and the outer edge of the dial's stroke is at 0.52 -
        // 0.34 - 0.055 = 0.125, so the two overlap slightly.
        c.DrawRoundRect(new SKRect(0.4f, 0.06f, 0.6f, 0.14f), 0.03f, 0.03f, f);
    }

    public static void Lightning(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var bolt = Shapes.Polygon(new(0.58f, 0.06f), new(0.2f, 0.56f), new(0.46f, 0.56f), new(0.38f, 0.94f), new(0.8f, 0.42f), new(0.54f, 0.42f));
        c.DrawPath(bolt, f);
    }

    public static void Info(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawCircle(0.5f, 0.22f, 0.1f, f);
        c.DrawRoundRect(new SKRect(0.41f, 0.38f, 0.59f, 0.86f), 0.05f, 0.05f, f);
    }

    public static void Back(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.16f);
        c.DrawLine(0.2f, 0.5f, 0.82f, 0.5f, s);
        using var path = new SKPath();
        path.MoveTo(0.46f, 0.22f);
        // The head's corner is the point where the shaft starts, (0.2, 0.5); keep both equal when
        // moving the arrow.
        path.LineTo(0.2f, 0.5f);
        path.LineTo(0.46f, 0.78f);
        c.DrawPath(path, s);
    }

    public static void Lock(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.12f);
        c.DrawArc(new SKRect(0.3f, 0.12f, 0.7f, 0.56f), 180f, 180f, false, s);
        // The arc ends at the oval's middle height, 0.34, where the straight legs take over; they
        // run to 0.46, behind the body that starts at 0.44.
        c.DrawLine(0.3f, 0.34f, 0.3f, 0.46f, s);
        c.DrawLine(0.7f, 0.34f, 0.7f, 0.46f, s);
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.18f, 0.44f, 0.82f, 0.9f), 0.1f, 0.1f, f);
        using var hole = F(Palette.Alpha(Palette.Ink, 0.5f));
        c.DrawCircle(0.5f, 0.62f, 0.07f, hole);
        c.DrawRect(new SKRect(0.47f, 0.62f, 0.53f, 0.76f), hole);
    }

    public static void StarShape(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var star = Shapes.Star(0.5f, 0.54f, 0.44f, 0.2f);
        using var round = S(k, 0.06f);
        c.DrawPath(star, f);
        c.DrawPath(star, round);
    }

    public static void Bars(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.12f, 0.2f, 0.88f, 0.4f), 0.1f, 0.1f, f);
        c.DrawRoundRect(new SKRect(0.12f, 0.6f, 0.88f, 0.8f), 0.1f, 0.1f, f);
    }

    public static void Rocket(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var body = new SKPath();
        body.MoveTo(0.5f, 0.06f);
        body.CubicTo(0.7f, 0.2f, 0.68f, 0.5f, 0.62f, 0.7f);
        body.LineTo(0.38f, 0.7f);
        // This curve mirrors the right side about x 0.5 and returns to the nose. The fins reach
        // into the body, while the flame starts at 0.74, 0.04 below it.
        body.CubicTo(0.32f, 0.5f, 0.3f, 0.2f, 0.5f, 0.06f);
        body.Close();
        c.DrawPath(body, f);
        using var finL = Shapes.Polygon(new(0.36f, 0.5f), new(0.2f, 0.74f), new(0.38f, 0.7f));
        using var finR = Shapes.Polygon(new(0.64f, 0.5f), new(0.8f, 0.74f), new(0.62f, 0.7f));
        c.DrawPath(finL, f);
        c.DrawPath(finR, f);
        using var flame = Shapes.Polygon(new(0.42f, 0.74f), new(0.58f, 0.74f), new(0.5f, 0.94f));
        c.DrawPath(flame, f);
        using var window = F(Palette.Alpha(Palette.Ink, 0.45f));
        c.DrawCircle(0.5f, 0.34f, 0.07f, window);
    }

    /// <summary>A bar with arrows pointing outwards (grow) or inwards (shrink).</summary>
    public static void BarArrows(SKCanvas c, SKColor k, bool outwards)
    {
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.3f, 0.58f, 0.7f, 0.74f), 0.08f, 0.08f, f);
        using var s = S(k, 0.1f);
        // Outwards, one line joins both arrows. Inwards, it is split so that the space between the
        // tips at 0.4 and 0.6 stays empty. The extra flag means that callers of Draw need a lambda
        // around this method.
        if (outwards)
            c.DrawLine(0.14f, 0.34f, 0.86f, 0.34f, s);
        else
        {
            c.DrawLine(0.06f, 0.34f, 0.3f, 0.34f, s);
            c.DrawLine(0.7f, 0.34f, 0.94f, 0.34f, s);
        }
        // The base of each head stays at 0.22 or 0.78 in both cases; only the tip moves to the
        // other side of it.
        using var left = outwards
            ? Shapes.Polygon(new(0.04f, 0.34f), new(0.22f, 0.2f), new(0.22f, 0.48f))
            : Shapes.Polygon(new(0.4f, 0.34f), new(0.22f, 0.2f), new(0.22f, 0.48f));
        using var right = outwards
            ? Shapes.Polygon(new(0.96f, 0.34f), new(0.78f, 0.2f), new(0.78f, 0.48f))
            : Shapes.Polygon(new(0.6f, 0.34f), new(0.78f, 0.2f), new(0.78f, 0.48f));
        c.DrawPath(left, f);
        c.DrawPath(right, f);
    }

    /// <summary>A speed gauge whose needle points high (fast) or low (slow).</summary>
    public static void Gauge(SKCanvas c, SKColor k, bool fast)
    {
        using var s = S(k, 0.1f);
        c.DrawArc(new SKRect(0.12f, 0.2f, 0.88f, 0.96f), 180f, 180f, false, s);
        using var tick = S(k, 0.06f);
        for (int i = 0; i <= 4; i++)
        {
            // Five ticks at 180, 225, 270, 315 and 360 degrees, over the top of the dial since y
            // points down. They span radii 0.26 to 0.31, inside the arc's inner edge at 0.33.
            float a = MathF.PI + (i * MathF.PI / 4f);
            c.DrawLine(0.5f + (0.26f * MathF.Cos(a)), 0.58f + (0.26f * MathF.Sin(a)), 0.5f + (0.31f * MathF.Cos(a)), 0.58f + (0.31f * MathF.Sin(a)), tick);
        }
        // Fast is -30 degrees, with the needle's end at about (0.76, 0.43) on the right; slow is
        // 210 degrees, its mirror image at about (0.24, 0.43).
        float na = fast ? -MathF.PI / 6f : MathF.PI + (MathF.PI / 6f);
        using var needle = S(k, 0.1f);
        c.DrawLine(0.5f, 0.58f, 0.5f + (0.3f * MathF.Cos(na)), 0.58f + (0.3f * MathF.Sin(na)), needle);
        using var f = F(k);
        c.DrawCircle(0.5f, 0.58f, 0.08f, f);
    }

    public static void Split(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.08f);
        c.DrawLine(0.5f, 0.72f, 0.5f, 0.3f, s);
        c.DrawLine(0.5f, 0.6f, 0.2f, 0.3f, s);
        c.DrawLine(0.5f, 0.6f, 0.8f, 0.3f, s);
        using var f = F(k);
        // The circles come last to cover the ends of the three branches and of the stem.
        c.DrawCircle(0.5f, 0.78f, 0.12f, f);
        c.DrawCircle(0.2f, 0.24f, 0.1f, f);
        c.DrawCircle(0.5f, 0.2f, 0.1f, f);
        c.DrawCircle(0.8f, 0.24f, 0.1f, f);
    }

    public static void BallPlus(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawCircle(0.38f, 0.58f, 0.24f, f);
        using var s = S(k, 0.11f);
        c.DrawLine(0.74f, 0.14f, 0.74f, 0.46f, s);
        c.DrawLine(0.58f, 0.3f, 0.9f, 0.3f, s);
    }

    /// <summary>A horseshoe magnet over a bar.</summary>
    public static void Magnet(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.16f);
        // The upper half of the oval ends at y 0.36, where the two legs continue it straight down.
        c.DrawArc(new SKRect(0.24f, 0.1f, 0.76f, 0.62f), 180f, 180f, false, s);
        c.DrawLine(0.24f, 0.36f, 0.24f, 0.58f, s);
        c.DrawLine(0.76f, 0.36f, 0.76f, 0.58f, s);
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.12f, 0.74f, 0.88f, 0.9f), 0.08f, 0.08f, f);
    }

    /// <summary>Two beams rising from the ends of a bar.</summary>
    public static void Beams(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.1f);
        c.DrawLine(0.26f, 0.08f, 0.26f, 0.6f, s);
        c.DrawLine(0.74f, 0.08f, 0.74f, 0.6f, s);
        using var f = F(k);
        c.DrawRoundRect(new SKRect(0.1f, 0.7f, 0.9f, 0.88f), 0.08f, 0.08f, f);
    }

    /// <summary>A ball with three short lines behind it.</summary>
    public static void SlowBall(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawCircle(0.64f, 0.5f, 0.22f, f);
        using var s = S(k, 0.07f);
        c.DrawLine(0.1f, 0.36f, 0.34f, 0.36f, s);
        c.DrawLine(0.04f, 0.5f, 0.34f, 0.5f, s);
        c.DrawLine(0.1f, 0.64f, 0.34f, 0.64f, s);
    }

    /// <summary>A flame.</summary>
    public static void Flame(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        using var path = new SKPath();
        path.MoveTo(0.5f, 0.06f);
        // The outline runs from the tip down the right side, round the bottom, up to a second,
        // lower tip at (0.36, 0.24), and through the notch at (0.46, 0.46) back to the start.
        path.CubicTo(0.62f, 0.3f, 0.84f, 0.42f, 0.8f, 0.66f);
        path.CubicTo(0.76f, 0.9f, 0.24f, 0.9f, 0.2f, 0.66f);
        path.CubicTo(0.18f, 0.48f, 0.34f, 0.4f, 0.36f, 0.24f);
        path.CubicTo(0.44f, 0.32f, 0.46f, 0.4f, 0.46f, 0.46f);
        path.CubicTo(0.56f, 0.36f, 0.56f, 0.2f, 0.5f, 0.06f);
        path.Close();
        c.DrawPath(path, f);
        using var inner = F(Palette.Alpha(Palette.Ink, 0.25f));
        c.DrawOval(new SKRect(0.38f, 0.56f, 0.62f, 0.82f), inner);
    }

    /// <summary>A ball above a wall, with the way it goes back up.</summary>
    public static void SafetyWall(SKCanvas c, SKColor k)
    {
        using var f = F(k);
        c.DrawRect(new SKRect(0.06f, 0.8f, 0.94f, 0.92f), f);
        c.DrawCircle(0.5f, 0.6f, 0.14f, f);
        using var s = S(k, 0.09f);
        c.DrawLine(0.5f, 0.4f, 0.5f, 0.1f, s);
        // The head is wide enough at y 0.1 to hide the end of the shaft there.
        using var head = Shapes.Polygon(new(0.5f, 0.04f), new(0.36f, 0.2f), new(0.64f, 0.2f));
        c.DrawPath(head, f);
    }

    /// <summary>Two arrows crossing each other's way: the bar goes the other way.</summary>
    public static void Reverse(SKCanvas c, SKColor k)
    {
        using var s = S(k, 0.1f);
        c.DrawLine(0.16f, 0.34f, 0.76f, 0.34f, s);
        c.DrawLine(0.24f, 0.66f, 0.84f, 0.66f, s);
        using var f = F(k);
        using var right = Shapes.Polygon(new(0.92f, 0.34f), new(0.72f, 0.2f), new(0.72f, 0.48f));
        // This arrow is the other one turned by 180 degrees about the box centre: each point (u,
        // v) becomes (1 - u, 1 - v).
        using var left = Shapes.Polygon(new(0.08f, 0.66f), new(0.28f, 0.52f), new(0.28f, 0.8f));
        c.DrawPath(right, f);
        c.DrawPath(left, f);
    }
}
