/*
 * Defines the button and icon sprites from two tables, one of colours and one of glyphs. All walks
 * through them lazily and yields definitions whose lambdas do the painting; Box and Round can also
 * be called directly. Both stack a shadow, a dark lower lip and a glossy face, each higher than
 * the last, and Round hands a glyph, when it has one, to Glyphs.Draw.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>Buttons: nine-slice candy boxes in two heights and six colours, round icon buttons, and the icons to lay on them.</summary>
public static class Buttons
{
    public static readonly (string Name, SKColor Color)[] Colours =
    [
        ("green", Palette.Green), ("blue", Palette.Blue), ("orange", Palette.Orange),
        ("red", Palette.Red), ("purple", Palette.Purple), ("grey", Palette.Grey),
    ];

    /// <summary>
    /// Name becomes the end of the sprite's name after img_icon_, so changing it renames the
    /// sprite.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas, SKColor> Glyph, string Note)[] Icons =
    [
        ("play", Glyphs.Play, "play / resume"), ("pause", Glyphs.Pause, "pause"), ("home", Glyphs.Home, "home"),
        ("replay", Glyphs.Replay, "replay / retry"), ("next", Glyphs.Next, "next level"), ("close", Glyphs.Close, "close"),
        ("back", Glyphs.Back, "back"), ("settings", Glyphs.Gear, "options"), ("sound", Glyphs.Speaker, "sound option (grey it when off)"),
        ("gpgs", Glyphs.Gamepad, "games-service sign-in (grey it when signed out)"), ("ranking", Glyphs.Trophy, "leaderboard"),
        ("achievement", Glyphs.Medal, "achievements"), ("share", Glyphs.Share, "invite friends"), ("video", Glyphs.Video, "watch a video"),
        ("shop", Glyphs.Bag, "shop"), ("levels", Glyphs.Grid, "level selection"), ("gift", Glyphs.Gift, "daily bonus"),
        ("event", Glyphs.Clock, "event level"), ("bolt", Glyphs.Lightning, "boost / event"), ("info", Glyphs.Info, "information, privacy policy"),
        ("star", Glyphs.StarShape, "stars"), ("lock_glyph", Glyphs.Lock, "a locked thing, as a white glyph"),
    ];

    public static IEnumerable<SpriteDef> All()
    {
        foreach (var (name, color) in Colours)
        {
            var col = color;
            // The slice margins must hold the rounded corners. The face starts 1 unit in with a
            // radius of 28, which 32 covers; it stops 8 short of the bottom, and 8 + 28 gives the
            // 36.
            yield return new SpriteDef("img_btn_large_" + name, "buttons", 96f, 96f, c => Box(c, 96f, 96f, 28f, col)).Sliced(32f, 36f, 32f, 32f)
                .Described($"{name} button, 96 high (nine-slice)");
            // The same sum for the small size: 8 + 20 gives 28, and 1 + 20 fits within 22.
            yield return new SpriteDef("img_btn_small_" + name, "buttons", 64f, 64f, c => Box(c, 64f, 64f, 20f, col)).Sliced(22f, 28f, 22f, 22f)
                .Described($"{name} button, 64 high (nine-slice)");
            yield return new SpriteDef("img_btn_round_" + name, "buttons", 88f, 88f, c => Round(c, 88f, col, null)).Described($"{name} round button for an icon");
        }
        foreach (var (name, glyph, note) in Icons)
        {
            var g = glyph;
            yield return new SpriteDef("img_icon_" + name, "icons", 48f, 48f, c => Glyphs.Draw(c, g, 2f, 2f, 44f, SKColors.White)).Described(note + " (white: tint it)");
        }
    }

    /// <summary>A candy button; the bottom lip is thicker so it looks pressable.</summary>
    public static void Box(SKCanvas c, float w, float h, float radius, SKColor color)
    {
        var shadow = new SKRect(1f, 5f, w - 1f, h - 1f);
        using (var p = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.35f)))
            c.DrawRoundRect(shadow, radius, radius, p);
        var lip = new SKRect(1f, 2f, w - 1f, h - 3f);
        using (var p = Shapes.Fill(Palette.Dark(color, 0.35f)))
            c.DrawRoundRect(lip, radius, radius, p);
        // For a height of 96 the face ends at 88, the lip at 93 and the shadow at 95, so 5 units
        // of lip and 2 of shadow show below the face.
        Shapes.GlossBox(c, new SKRect(1f, 1f, w - 1f, h - 8f), radius, color, rim: 2.5f);
    }

    /// <summary>A round candy button, with a glyph when one is given.</summary>
    public static void Round(SKCanvas c, float size, SKColor color, Action<SKCanvas, SKColor>? glyph)
    {
        float m = size / 2f;
        using (var p = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.35f)))
            c.DrawCircle(m, m + 3f, m - 2f, p);
        using (var p = Shapes.Fill(Palette.Dark(color, 0.35f)))
            c.DrawCircle(m, m + 1.5f, m - 2f, p);
        Shapes.GlossBall(c, m, m - 1f, m - 2f, color, rim: 2.5f);
        using (var shine = Shapes.Vertical(new SKRect(0, 4f, size, m), Palette.Alpha(SKColors.White, 0.5f), Palette.Alpha(SKColors.White, 0.02f)))
            c.DrawOval(new SKRect(size * 0.2f, size * 0.08f, size * 0.8f, size * 0.45f), shine);
        // The offset of half of 0.54 centres the glyph on the ball, whose centre is 1 above the
        // button's; at size 88 the square is 47.52 wide and starts at (20.24, 19.24).
        if (glyph is not null)
            Glyphs.Draw(c, glyph, m - (size * 0.27f), m - 1f - (size * 0.27f), size * 0.54f, SKColors.White);
    }
}
