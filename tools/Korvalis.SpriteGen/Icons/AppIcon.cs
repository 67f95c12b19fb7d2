using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Icons;

/// <summary>
/// The program's icon, painted in a 128 × 128 design square: a night-blue tile with three rows
/// of candy bricks, the ball on its way up and the bar. Small sizes drop the middle row and the
/// gloss so the shapes stay readable at 16 pixels.
/// </summary>
public static class AppIcon
{
    public const float DesignSize = 128f;

    /// <summary>Draws the icon at <paramref name="pixels"/> × <paramref name="pixels"/>.</summary>
    public static SKBitmap Render(int pixels)
    {
        var bitmap = new SKBitmap(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(pixels / DesignSize);
        Paint(canvas, small: pixels < 32);
        return bitmap;
    }

    private static void Paint(SKCanvas c, bool small)
    {
        var tile = new SKRect(4f, 4f, 124f, 124f);
        using (var rim = Shapes.Fill(Palette.Ink))
            c.DrawRoundRect(tile, 26f, 26f, rim);
        var body = Shapes.Inset(tile, 4f);
        using (var fill = Shapes.Vertical(body, Palette.Violet, Palette.Night))
            c.DrawRoundRect(body, 22f, 22f, fill);

        SKColor[][] rows = small
            ? [[Palette.Berry, Palette.Coral, Palette.Sun], [Palette.Sky, Palette.Mint, Palette.Sky]]
            : [[Palette.Berry, Palette.Coral, Palette.Sun], [Palette.Coral, Palette.Sun, Palette.Mint], [Palette.Sun, Palette.Mint, Palette.Sky]];
        float rowHeight = small ? 22f : 15f;
        float gap = small ? 6f : 4f;
        for (int row = 0; row < rows.Length; row++)
        {
            float top = 22f + (row * (rowHeight + gap));
            for (int col = 0; col < 3; col++)
            {
                float left = 20f + (col * 30f);
                Shapes.GlossBox(c, new SKRect(left, top, left + 28f, top + rowHeight), 5f, rows[row][col], rim: small ? 3f : 2f, gloss: !small);
            }
        }

        float ballY = small ? 84f : 88f;
        Shapes.GlossBall(c, 70f, ballY, small ? 11f : 9f, Palette.Cream, rim: 2f);
        if (!small)
            Shapes.BallShine(c, 70f, ballY, 9f);
        Shapes.GlossBox(c, new SKRect(36f, 100f, 92f, 112f), 6f, Palette.Sky, rim: 2f, gloss: !small);
    }
}
