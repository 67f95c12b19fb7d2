/*
 * Draws the same word three times on one 450 by 800 pass and measures where each landed by
 * scanning the captured pixels. The frame callback refills the pass for each frame, while the
 * second callback puts the font into the window's content folder before the draw source is added.
 * Each word has a horizontal band of the picture to itself, so a scan of one band cannot pick up
 * another word. The view has y pointing up and the screenshot has rows counting down, so a
 * position y is expected near row 800 - y.
 */
using System.Numerics;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Rendering;

namespace Korvalis.Desktop.Tests.Rendering;

/// <summary>Text through FontStashSharp in a real window, in a pass of 450 × 800 units (one unit, one pixel).</summary>
public class TextDrawingTests
{
    private const string FontFile = "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf";

    [WindowFact]
    public void Text_lands_by_its_pivot_in_its_colour_with_an_outline_or_a_shadow()
    {
        Assert.True(File.Exists(FontFile), "the font of Debian's fonts-quicksand is needed (test.sh installs it)");
        using var window = new TestWindow(frame =>
        {
            var pass = frame.AddPass();
            pass.ViewCenter = new Vector2(225f, 400f);
            pass.ViewSize = new Vector2(450f, 800f);
            pass.ClearColor = Color.Black;
            pass.Commands.Add(Text("Korvalis", new Vector2(225f, 700f), new Vector2(0.5f, 0.5f), Color.White));
            // Pivot zero puts the lower left corner of the text at the position: y 300 is row 500,
            // so the glyphs are looked for just above it. The positive effect size is the outline
            // case; the negative one below is the shadow case.
            pass.Commands.Add(Text("Korvalis", new Vector2(20f, 300f), Vector2.Zero, Color.Green) with { EffectColor = Color.Red, EffectSize = 3f });
            pass.Commands.Add(Text("Korvalis", new Vector2(430f, 100f), Vector2.One, Color.White) with { EffectColor = Color.Blue, EffectSize = -4f });
        }, w =>
        {
            Directory.CreateDirectory(Path.Combine(w.ContentRoot, "Fonts"));
            File.Copy(FontFile, Path.Combine(w.ContentRoot, "Fonts", "test.ttf"));
        });

        var shot = window.Capture();

        var centred = LitBox(shot, 0, 0, 450, 250, p => p.R > 128 && p.G > 128 && p.B > 128);
        Assert.InRange(centred.Height, 20, 60);
        Assert.InRange((centred.Left + centred.Right) / 2, 215, 235);
        Assert.InRange((centred.Top + centred.Bottom) / 2, 85, 115);

        // Fill and outline are told apart by colour: strong green with little red is the glyph,
        // strong red with little green its outline. Blended edge pixels can fail both tests.
        var outlined = LitBox(shot, 0, 250, 450, 300, p => p.G > 128 && p.R < 100);
        var outline = LitBox(shot, 0, 250, 450, 300, p => p.R > 128 && p.G < 100);
        Assert.InRange(outlined.Left, 20, 30);
        Assert.InRange(outlined.Bottom, 450, 500);
        Assert.True(outline.Left < outlined.Left && outline.Right > outlined.Right, "the outline goes round the text");

        var shadowed = LitBox(shot, 0, 550, 450, 250, p => p.R > 128 && p.G > 128 && p.B > 128);
        var shadow = LitBox(shot, 0, 550, 450, 250, p => p.B > 128 && p.R < 100);
        Assert.InRange(shadowed.Right, 400, 431);
        Assert.InRange(shadowed.Top, 700, 720);
        Assert.True(shadow.Right > shadowed.Right && shadow.Bottom > shadowed.Bottom, "the shadow falls below and to the right");
    }

    private static DrawCommand Text(string text, Vector2 position, Vector2 pivot, Color color) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        Font = "Fonts/test.ttf",
        FontSize = 40f,
        Position = position,
        Pivot = pivot,
        Color = color,
    };

    /// <summary>The box around the pixels of a region that pass the test; fails when there are none.</summary>
    private static (int Left, int Top, int Right, int Bottom, int Height) LitBox(
        Screenshot shot, int x, int y, int width, int height, Func<Microsoft.Xna.Framework.Color, bool> lit)
    {
        // The start values are inverted so that the first lit pixel sets all four edges, and right
        // stays at -1 when no pixel passes.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int py = y; py < y + height; py++)
        {
            for (int px = x; px < x + width; px++)
            {
                if (!lit(shot[px, py]))
                    continue;
                left = Math.Min(left, px);
                right = Math.Max(right, px);
                top = Math.Min(top, py);
                bottom = Math.Max(bottom, py);
            }
        }
        Assert.True(right >= 0, "nothing was drawn in the region at (" + x + ", " + y + ")");
        // Edges are inclusive, so the height is one less than the number of rows: rows 85 to 115
        // give 30.
        return (left, top, right, bottom, bottom - top);
    }
}
