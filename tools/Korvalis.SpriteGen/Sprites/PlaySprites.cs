/*
 * Builds the sprite definitions of the play field and paints them, apart from the default ball and
 * bar, whose drawing is left to Skins. All yields them lazily, and the painter lambdas run later,
 * when Paint is invoked. A brick is layered in Brick: box, clipped pattern, sheen, then pips or
 * rivets. Items come from the Items table, where each entry supplies a colour and a glyph to the
 * shared ItemBadge. The painters share constants and read-only tables, and those that set a clip
 * or scale restore the canvas afterwards.
 */
using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>The play field: bricks by hit points, falling items, the hit flash, walls, the default ball and bar.</summary>
public static class PlaySprites
{
    /// <summary>
    /// These sizes feed both the definitions and the painters, but many offsets inside the painters
    /// are fixed numbers, so a new size needs its drawing checked.
    /// </summary>
    public const float BrickWidth = 64f;
    public const float BrickHeight = 32f;
    public const float BallSize = 24f;
    public const float BarWidth = 128f;
    public const float BarHeight = 24f;
    public const float ItemSize = 44f;

    public static IEnumerable<SpriteDef> All()
    {
        // The range starts at 0 for the unbreakable brick. Raising the upper end also needs a
        // colour in Palette.BrickByHp, which Brick indexes by hp, and a case in BrickPattern, or
        // the new brick has no pattern.
        for (int hp = 0; hp <= 5; hp++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy, painters run
            // after the enumeration would see hp as 6.
            int h = hp;
            yield return new SpriteDef("img_brick_" + hp, "play", BrickWidth, BrickHeight, c => Brick(c, h))
                .Described(hp == 0 ? "unbreakable brick: steel, hatched, four rivets" : $"brick with {hp} hit point{(hp > 1 ? "s" : "")}: {hp} pip{(hp > 1 ? "s" : "")} and its own pattern");
        }
        yield return new SpriteDef("img_brick_hit", "play", BrickWidth, BrickHeight, HitFlash).Described("white flash laid over a brick that is hit (tint it)");
        foreach (var item in Items)
        {
            var it = item;
            yield return new SpriteDef("img_item_" + it.Type, "play", ItemSize, ItemSize, c => ItemBadge(c, it.Color, it.Glyph)).Described(it.Note);
        }
        yield return new SpriteDef("img_icon_ingame_basic_ball", "play", BallSize, BallSize, c => Skins.Ball(c, Skins.BallLooks[0])).Described("the ball when the profile has no skin record");
        yield return new SpriteDef("img_icon_ingame_bar", "play", BarWidth, BarHeight, c => Skins.Bar(c, Skins.BarLooks[0])).Described("the bar when the profile has no skin record");
        yield return new SpriteDef("img_wall_side", "play", 16f, 64f, SideWall).Described("left and right wall, 0.16 wide: stretch it along its length");
        yield return new SpriteDef("img_wall_top", "play", 64f, 16f, TopWall).Described("top wall, 0.16 high: stretch it along its length");
    }

    /// <summary>
    /// Type becomes the suffix of the sprite name, so two entries with the same number would give
    /// two sprites one name. Color is the badge's colour, not the glyph's, which ItemBadge draws in
    /// white.
    /// </summary>
    private sealed record ItemLook(int Type, SKColor Color, Action<SKCanvas, SKColor> Glyph, string Note);

    /// <summary>
    /// Type numbers need not be contiguous: there is no entry for 9, so no img_item_9 is made.
    /// Glyphs that need an extra flag are wrapped in a lambda to fit the two-argument delegate.
    /// </summary>
    private static readonly ItemLook[] Items =
    [
        new(1, Palette.Green, Glyphs.BallPlus, "AddBall: a ball and a plus"),
        new(2, Palette.Red, Glyphs.Rocket, "Missile: a rocket"),
        new(3, Palette.Blue, Glyphs.Bars, "AddBar: two bars"),
        new(4, Palette.Teal, (c, k) => Glyphs.BarArrows(c, k, outwards: true), "LongBar: a bar under outward arrows"),
        new(5, Palette.Orange, (c, k) => Glyphs.BarArrows(c, k, outwards: false), "ShortBar: a bar under inward arrows"),
        new(6, Palette.Berry, (c, k) => Glyphs.Gauge(c, k, fast: true), "BallSpeedUp: a gauge with its needle high"),
        new(7, Palette.Sky, (c, k) => Glyphs.Gauge(c, k, fast: false), "BallSpeedDown: a gauge with its needle low"),
        new(8, Palette.Purple, Glyphs.Split, "SplitBall: one ball branching into three"),
        new(10, Palette.GemDeep, CashGlyph, "Cash: a gem"),
        new(11, Palette.Mint, Glyphs.Magnet, "Catch: a magnet over the bar"),
        new(12, Palette.Red, Glyphs.Beams, "Laser: two beams rising from the bar"),
        new(13, Palette.Sky, Glyphs.SlowBall, "SlowBall: a ball with slow lines behind it"),
        new(14, Palette.Orange, Glyphs.Flame, "FireBall: a flame"),
        new(15, Palette.Teal, Glyphs.SafetyWall, "SafetyWall: a ball sent up off a wall"),
        new(16, Palette.Ink, Glyphs.Reverse, "ReverseBar (a penalty): two arrows crossing, on a dark badge with a red rim"),
    ];

    private static void Brick(SKCanvas c, int hp)
    {
        var r = new SKRect(1f, 1f, BrickWidth - 1f, BrickHeight - 1f);
        var color = Palette.BrickByHp[hp];
        Shapes.GlossBox(c, r, 6f, color, rim: 2f, gloss: false);
        var body = Shapes.Inset(r, 2f);
        // The patterns run past the body's edges on purpose and rely on this clip to trim them.
        // Restore must follow, or the clip would also apply to later drawing.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(body, 4f, 4f), antialias: true);
        BrickPattern(c, body, hp, color);
        c.Restore();
        // The sheen is drawn after the pattern so that it lies over it, and before the pips or
        // rivets so that they stay unveiled.
        var shine = new SKRect(body.Left + 3f, body.Top + 1.5f, body.Right - 3f, body.Top + 10f);
        using (var p = Shapes.Vertical(shine, Palette.Alpha(SKColors.White, 0.5f), Palette.Alpha(SKColors.White, 0.04f)))
            c.DrawRoundRect(shine, 4f, 4f, p);
        if (hp == 0)
        {
            foreach (var (x, y) in new[] { (7f, 8f), (BrickWidth - 7f, 8f), (7f, BrickHeight - 8f), (BrickWidth - 7f, BrickHeight - 8f) })
                Rivet(c, x, y);
            return;
        }
        Pips(c, hp);
    }

    /// <summary>Each hit-point count has a pattern of its own so that the grid reads without colour.</summary>
    private static void BrickPattern(SKCanvas c, SKRect body, int hp, SKColor color)
    {
        using var dark = Shapes.Stroke(Palette.Alpha(Palette.Dark(color, 0.5f), 0.45f), 1.6f);
        using var light = Shapes.Fill(Palette.Alpha(SKColors.White, 0.2f));
        switch (hp)
        {
            case 0:
                // Each line climbs to the right by the body's height, so the first starts that far
                // left of the body; starting at body.Left would leave the upper left corner bare.
                for (float x = body.Left - body.Height; x < body.Right; x += 6f)
                    c.DrawLine(x, body.Bottom, x + body.Height, body.Top, dark);
                break;
            case 2:
                c.DrawRect(new SKRect(body.Left, body.MidY + 3f, body.Right, body.MidY + 7f), light);
                break;
            case 3:
                // Slanted bands 4 wide, repeated every 10, starting left of the body for the same
                // reason as the steel hatching.
                for (float x = body.Left - body.Height; x < body.Right; x += 10f)
                {
                    using var band = Shapes.Polygon(new(x, body.Bottom), new(x + 4f, body.Bottom), new(x + 4f + body.Height, body.Top), new(x + body.Height, body.Top));
                    c.DrawPath(band, light);
                }
                break;
            case 4:
                for (float y = body.Top + 4f; y < body.Bottom; y += 7f)
                {
                    for (float x = body.Left + 4f; x < body.Right; x += 7f)
                        c.DrawCircle(x, y, 1.3f, light);
                }
                break;
            case 5:
                using (var zig = new SKPath())
                {
                    zig.MoveTo(body.Left, body.Bottom - 5f);
                    // Each pass adds one 8-wide tooth, rising 4 and coming back. The last tooth
                    // may end beyond the right edge, where the clip cuts it.
                    for (float x = body.Left; x < body.Right; x += 8f)
                    {
                        zig.LineTo(x + 4f, body.Bottom - 9f);
                        zig.LineTo(x + 8f, body.Bottom - 5f);
                    }
                    using var zp = Shapes.Stroke(Palette.Alpha(SKColors.White, 0.3f), 2f);
                    c.DrawPath(zig, zp);
                }
                break;
        }
    }

    /// <summary>The hit points as white pips across the middle of the brick.</summary>
    private static void Pips(SKCanvas c, int count)
    {
        const float radius = 3.2f;
        const float step = 9f;
        // Centres the row on the brick: three pips start at 32 - 9 = 23 and stand at 23, 32 and
        // 41, while a single pip stands at 32.
        float x0 = (BrickWidth / 2f) - ((count - 1) * step / 2f);
        using var rim = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.55f));
        using var dot = Shapes.Fill(SKColors.White);
        for (int i = 0; i < count; i++)
        {
            // The rim's radius of 4.4 makes it 8.8 wide, just under the step of 9, so neighbouring
            // rims stay apart and none covers the previous pip.
            c.DrawCircle(x0 + (i * step), (BrickHeight / 2f) + 1f, radius + 1.2f, rim);
            c.DrawCircle(x0 + (i * step), (BrickHeight / 2f) + 1f, radius, dot);
        }
    }

    private static void Rivet(SKCanvas c, float x, float y)
    {
        using var rim = Shapes.Fill(Palette.Dark(Palette.Steel, 0.55f));
        c.DrawCircle(x, y, 2.8f, rim);
        // The highlight's centre is shifted up and left of the rivet, so the head looks lit from
        // that side.
        using var head = Shapes.Radial(new SKPoint(x - 0.8f, y - 0.8f), 2.6f, Palette.Light(Palette.Steel, 0.7f), Palette.Steel);
        c.DrawCircle(x, y, 2f, head);
    }

    private static void HitFlash(SKCanvas c)
    {
        // Fills the whole sprite, while the brick's box stops 1 pixel short of it, so the flash
        // shows as a faint edge around the brick.
        var r = new SKRect(0f, 0f, BrickWidth, BrickHeight);
        using (var glow = Shapes.Fill(Palette.Alpha(SKColors.White, 0.35f)))
            c.DrawRoundRect(r, 9f, 9f, glow);
        var inner = Shapes.Inset(r, 3f);
        using (var p = Shapes.Vertical(inner, Palette.Alpha(SKColors.White, 0.95f), Palette.Alpha(SKColors.White, 0.7f)))
            c.DrawRoundRect(inner, 6f, 6f, p);
    }

    /// <summary>
    /// Layers from back to front: a white halo of radius 21.5, the ball of radius 19, an optional
    /// warning rim, the glyph in a 26-pixel square from 9 to 35, and a sheen over the glyph.
    /// </summary>
    private static void ItemBadge(SKCanvas c, SKColor color, Action<SKCanvas, SKColor> glyph)
    {
        float mid = ItemSize / 2f;
        using (var halo = Shapes.Fill(Palette.Alpha(SKColors.White, 0.85f)))
            c.DrawCircle(mid, mid, mid - 0.5f, halo);
        Shapes.GlossBall(c, mid, mid, mid - 3f, color, rim: 2f);
        // The colour itself marks a penalty; there is no separate flag. An item given Palette.Ink
        // for looks alone would get the red rim too.
        if (color == Palette.Ink)
        {
            // A penalty reads as a warning before its glyph: a red rim round the dark badge.
            using var warn = Shapes.Stroke(Palette.Red, 3f);
            // The stroke covers radius 17 to 20 and so straddles the ball's edge at 19.
            c.DrawCircle(mid, mid, mid - 3.5f, warn);
        }
        Glyphs.Draw(c, glyph, mid - 13f, mid - 13f, 26f, SKColors.White);
        using var shine = Shapes.Vertical(new SKRect(8f, 5f, ItemSize - 8f, 20f), Palette.Alpha(SKColors.White, 0.45f), Palette.Alpha(SKColors.White, 0f));
        c.DrawOval(new SKRect(9f, 5f, ItemSize - 9f, 19f), shine);
    }

    private static void CashGlyph(SKCanvas c, SKColor k)
    {
        c.Save();
        // GemShape is asked for a gem of size 40, and this scale brings it down to the unit square
        // that glyphs draw in. Restore keeps the scale from reaching later drawing.
        c.Scale(1f / 40f);
        // White, the colour ItemBadge passes, is swapped for the gem's own colour; a different
        // colour is used as given.
        Currency.GemShape(c, 40f, k == SKColors.White ? Palette.Gem : k);
        c.Restore();
    }

    /// <summary>
    /// Colours change across the width and stay constant along the length, so stretching does not
    /// distort them. The bright core, 7.5 to 8.5, is centred in the blue line, 6.5 to 9.5.
    /// </summary>
    private static void SideWall(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 16f, 64f);
        using var p = Shapes.Horizontal(r, Palette.Dark(Palette.Dusk, 0.2f), Palette.Light(Palette.Dusk, 0.35f));
        c.DrawRect(r, p);
        using var line = Shapes.Fill(Palette.Alpha(Palette.Sky, 0.8f));
        c.DrawRect(new SKRect(6.5f, 0f, 9.5f, 64f), line);
        using var glow = Shapes.Fill(Palette.Alpha(SKColors.White, 0.6f));
        c.DrawRect(new SKRect(7.5f, 0f, 8.5f, 64f), glow);
    }

    /// <summary>
    /// The side wall's drawing turned by a quarter, with the same colours and offsets; change both
    /// together to keep the walls matching.
    /// </summary>
    private static void TopWall(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 64f, 16f);
        using var p = Shapes.Vertical(r, Palette.Dark(Palette.Dusk, 0.2f), Palette.Light(Palette.Dusk, 0.35f));
        c.DrawRect(r, p);
        using var line = Shapes.Fill(Palette.Alpha(Palette.Sky, 0.8f));
        c.DrawRect(new SKRect(0f, 6.5f, 64f, 9.5f), line);
        using var glow = Shapes.Fill(Palette.Alpha(SKColors.White, 0.6f));
        c.DrawRect(new SKRect(0f, 7.5f, 64f, 8.5f), glow);
    }
}
