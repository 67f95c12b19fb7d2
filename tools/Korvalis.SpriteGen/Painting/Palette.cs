/*
 * Holds the fixed colours and derives further tones from them in 8-bit channels. Light and Dark go
 * through Mix to get highlights and shades, while Alpha swaps the opacity for shadows and glows.
 * The methods return new values and leave their arguments alone.
 */
using SkiaSharp;

namespace Korvalis.SpriteGen.Painting;

/// <summary>The colours of the "Candy Arcade" style; docs/style.md lists them with their roles.</summary>
public static class Palette
{
    public static readonly SKColor Ink = new(0x0E, 0x12, 0x24);
    public static readonly SKColor Night = new(0x14, 0x1A, 0x33);
    public static readonly SKColor Dusk = new(0x23, 0x30, 0x5C);
    public static readonly SKColor Violet = new(0x3A, 0x2A, 0x6E);
    public static readonly SKColor Cream = new(0xFB, 0xF7, 0xEE);
    public static readonly SKColor Mist = new(0xD9, 0xDE, 0xEE);
    public static readonly SKColor White = SKColors.White;

    /// <summary>
    /// BrickByHp copies the hues from Mint to Steel when the class is initialised. Static
    /// initialisers run from top to bottom, so these fields must stay above the array, or it would
    /// hold transparent black.
    /// </summary>
    public static readonly SKColor Mint = new(0x3D, 0xDC, 0x97);
    public static readonly SKColor Sky = new(0x3F, 0xA9, 0xF5);
    public static readonly SKColor Sun = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Coral = new(0xFF, 0x7A, 0x45);
    public static readonly SKColor Berry = new(0xE0, 0x45, 0x7B);
    public static readonly SKColor Steel = new(0x8A, 0x94, 0xA6);

    public static readonly SKColor Green = new(0x37, 0xC8, 0x71);
    public static readonly SKColor Blue = new(0x3F, 0x8C, 0xF5);
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x1C);
    public static readonly SKColor Red = new(0xF2, 0x54, 0x5B);
    public static readonly SKColor Purple = new(0x9B, 0x5D, 0xE5);
    public static readonly SKColor Grey = new(0x9A, 0xA3, 0xB5);
    public static readonly SKColor Teal = new(0x2E, 0xC4, 0xB6);
    public static readonly SKColor Pink = new(0xFF, 0x8F, 0xC7);

    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor GoldDeep = new(0xD9, 0x8A, 0x0B);
    public static readonly SKColor Gem = new(0x35, 0xE0, 0xE0);
    public static readonly SKColor GemDeep = new(0x1B, 0x8F, 0xC9);

    /// <summary>Brick colour by hit points; index 0 is the unbreakable brick.</summary>
    public static readonly SKColor[] BrickByHp = [Steel, Mint, Sky, Sun, Coral, Berry];

    /// <summary>
    /// A t of 0 gives a and 1 gives b, with alpha blended too; keep t within 0 to 1, because the
    /// result is cast to a byte. Red 55 towards 255 at 0.22 gives 99.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>
    /// White takes on c's alpha first, so lightening a translucent colour does not make it more
    /// opaque.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Dark(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>
    /// Replaces the alpha instead of multiplying it; 0.35 becomes 89.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)MathF.Round(255 * a));
}
