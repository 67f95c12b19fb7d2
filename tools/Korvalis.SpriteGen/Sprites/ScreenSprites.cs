using Korvalis.SpriteGen.Painting;
using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>Menus and popups: panels, level tiles, marks, tabs, daily-bonus slots, credits, ads and small parts.</summary>
public static class ScreenSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return Panel("img_panel", null, "plain popup panel");
        yield return Panel("img_panel_result", Palette.Green, "level cleared panel, green header");
        yield return Panel("img_panel_fail", Palette.Red, "level failed panel, red header");
        yield return Panel("img_panel_pause", Palette.Blue, "pause panel, blue header");
        yield return Panel("img_panel_notice", Palette.Purple, "notice popup panel, purple header");
        yield return new SpriteDef("img_ribbon", "screens", 160f, 72f, Ribbon).Sliced(56f, 0f, 56f, 0f).Described("title ribbon (nine-slice across)");
        yield return new SpriteDef("img_card", "screens", 96f, 96f, c => Shapes.Card(c, new SKRect(1, 1, 95, 95), 18f, Palette.Cream, Palette.Mist, 3f)).Sliced(24f).Described("light card: shop tile, store row, options panel (nine-slice)");
        yield return new SpriteDef("img_card_dark", "screens", 96f, 96f, c => Shapes.Card(c, new SKRect(1, 1, 95, 95), 18f, Palette.Dusk, Palette.Alpha(Palette.Sky, 0.6f), 3f)).Sliced(24f).Described("dark card for lists on the menu background (nine-slice)");
        yield return new SpriteDef("img_bg_level_on", "screens", 128f, 128f, c => LevelTile(c, unlocked: true)).Described("level tile, unlocked");
        yield return new SpriteDef("img_bg_level_off", "screens", 128f, 128f, c => LevelTile(c, unlocked: false)).Described("level tile, locked");
        yield return new SpriteDef("img_icon_lock", "screens", 48f, 48f, c => Glyphs.Draw(c, Glyphs.Lock, 2f, 2f, 44f, Palette.Gold)).Described("lock on a locked level tile");
        yield return new SpriteDef("img_icon_check", "screens", 44f, 44f, c => Mark(c, Palette.Green, Glyphs.Check)).Described("owned mark on a skin tile");
        yield return new SpriteDef("img_icon_ads", "screens", 44f, 44f, c => Mark(c, Palette.Purple, Glyphs.Video)).Described("watch-a-video price mark");
        yield return new SpriteDef("img_mark_selected", "screens", 64f, 64f, Selected).Sliced(20f).Described("in-use frame laid around a skin tile (nine-slice)");
        yield return new SpriteDef("img_tab_on", "screens", 96f, 64f, c => Tab(c, active: true)).Sliced(24f, 8f, 24f, 24f).Described("tab, chosen (nine-slice)");
        yield return new SpriteDef("img_tab_off", "screens", 96f, 64f, c => Tab(c, active: false)).Sliced(24f, 8f, 24f, 24f).Described("tab, not chosen (nine-slice)");
        yield return new SpriteDef("img_daily_slot", "screens", 112f, 144f, c => DailySlot(c)).Sliced(28f).Described("daily-bonus day slot (nine-slice)");
        yield return new SpriteDef("img_daily_dark", "screens", 112f, 144f, DailyDark).Sliced(28f).Described("\"dark\": dims a day that is over or taken (nine-slice)");
        yield return new SpriteDef("img_daily_highlight", "screens", 112f, 144f, DailyHighlight).Sliced(28f).Described("\"highlight\": today's frame (nine-slice)");
        yield return new SpriteDef("img_credit_brick", "screens", 96f, 48f, c => CreditBrick(c)).Sliced(20f).Described("credits brick behind a credit line (nine-slice; tint it)");
        yield return new SpriteDef("img_credit_ball", "screens", 24f, 24f, c => Skins.Ball(c, Skins.BallLooks[0])).Described("credits ball");
        yield return new SpriteDef("img_ad_banner", "screens", 640f, 100f, AdBanner).Described("stand-in banner advert");
        yield return new SpriteDef("img_ad_overlay", "screens", 96f, 96f, AdOverlay).Sliced(32f).Described("stand-in full-screen advert card (nine-slice)");
        yield return new SpriteDef("img_ad_badge", "screens", 56f, 32f, AdBadge).Described("\"AD\" badge");
        yield return new SpriteDef("img_scroll_bg", "screens", 16f, 48f, c => Pill(c, Palette.Alpha(Palette.Ink, 0.5f))).Sliced(0f, 8f, 0f, 8f).Described("scroll bar trough (nine-slice)");
        yield return new SpriteDef("img_scroll_thumb", "screens", 16f, 48f, c => Pill(c, Palette.Sky)).Sliced(0f, 8f, 0f, 8f).Described("scroll bar thumb (nine-slice)");
        yield return new SpriteDef("img_mask_circle", "screens", 128f, 128f, MaskCircle).Described("scene mask disc (scaled 0 to 10)");
        yield return new SpriteDef("img_glow", "screens", 128f, 128f, Glow).Described("soft round glow fading to nothing at its edge: the flash behind a result star (tint it)");
        yield return new SpriteDef("img_white", "screens", 8f, 8f, c => c.DrawRect(new SKRect(0, 0, 8, 8), Shapes.Fill(SKColors.White))).Sliced(2f).Described("plain white: dimming backgrounds, touch blocks, lines (tint it)");
    }

    /// <summary>
    /// A header raises the last border value from 40 to 72. The coloured band ends at y = 64 and
    /// its edge line at 67, so 72 keeps the whole header out of the stretched part; without a
    /// header the 30 unit corners fit within 40.
    /// </summary>
    private static SpriteDef Panel(string name, SKColor? header, string note) =>
        new SpriteDef(name, "screens", 160f, 160f, c => PanelPaint(c, header)).Sliced(40f, 40f, 40f, header is null ? 40f : 72f).Described(note + " (nine-slice)");

    private static void PanelPaint(SKCanvas c, SKColor? header)
    {
        var r = new SKRect(2f, 2f, 158f, 156f);
        // Painted first and 4 units lower than the card, so just a strip of it shows under the
        // card's lower edge.
        using (var shadow = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.4f)))
            c.DrawRoundRect(new SKRect(2f, 6f, 158f, 160f), 30f, 30f, shadow);
        Shapes.Card(c, r, 30f, Palette.Cream, Palette.Dark(header ?? Palette.Dusk, 0.25f), 4f);
        // A plain panel is finished here; with a header, h holds the colour without the null.
        if (header is not { } h)
            return;
        var inner = Shapes.Inset(r, 4f);
        c.Save();
        // The band is a plain rectangle, and this clip rounds its upper corners to follow the
        // card: radius 30 less the 4 unit border gives 26.
        c.ClipRoundRect(new SKRoundRect(inner, 26f, 26f), antialias: true);
        var band = new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + 58f);
        using (var p = Shapes.Vertical(band, Palette.Light(h, 0.15f), Palette.Dark(h, 0.1f)))
            c.DrawRect(band, p);
        // The gradient spans the full band of 58 but only its top 26 units are drawn, so the shine
        // stops at a visible line, at roughly half strength, instead of fading out.
        using (var shine = Shapes.Vertical(band, Palette.Alpha(SKColors.White, 0.35f), Palette.Alpha(SKColors.White, 0f)))
            c.DrawRect(new SKRect(band.Left, band.Top, band.Right, band.Top + 26f), shine);
        using (var edge = Shapes.Fill(Palette.Dark(h, 0.3f)))
            c.DrawRect(new SKRect(band.Left, band.Bottom, band.Right, band.Bottom + 3f), edge);
        c.Restore();
    }

    private static void Ribbon(SKCanvas c)
    {
        // Tails go first so that the main box hides their inner ends: the left one reaches x = 36
        // and the box starts at 20. They hang 8 units below the box, and the right tail mirrors
        // the left (x becomes 160 - x). Tails and box corners all lie within the 56 unit side
        // borders.
        using (var tail = Shapes.Fill(Palette.Dark(Palette.Berry, 0.3f)))
        {
            using var left = Shapes.Polygon(new(2f, 24f), new(36f, 24f), new(36f, 66f), new(2f, 66f), new(14f, 45f));
            using var right = Shapes.Polygon(new(158f, 24f), new(124f, 24f), new(124f, 66f), new(158f, 66f), new(146f, 45f));
            c.DrawPath(left, tail);
            c.DrawPath(right, tail);
        }
        Shapes.GlossBox(c, new SKRect(20f, 6f, 140f, 58f), 10f, Palette.Berry, rim: 3f);
    }

    private static void LevelTile(SKCanvas c, bool unlocked)
    {
        var r = new SKRect(4f, 4f, 124f, 124f);
        // The shadow ends at 127 and the tile at 124, so 3 units of it show below.
        using (var shadow = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.4f)))
            c.DrawRoundRect(new SKRect(4f, 9f, 124f, 127f), 24f, 24f, shadow);
        if (unlocked)
        {
            Shapes.GlossBox(c, r, 24f, Palette.Sky, rim: 3f);
            using var inner = Shapes.Stroke(Palette.Alpha(SKColors.White, 0.35f), 2f);
            c.DrawRoundRect(Shapes.Inset(r, 9f), 16f, 16f, inner);
        }
        else
        {
            // Locked tiles lose the gloss and the bright inner line and get hatching instead, so
            // the state can be told without colour.
            Shapes.GlossBox(c, r, 24f, Palette.Dark(Palette.Steel, 0.35f), rim: 3f, gloss: false);
            using var hatch = Shapes.Stroke(Palette.Alpha(Palette.Ink, 0.18f), 3f);
            c.Save();
            c.ClipRoundRect(new SKRoundRect(Shapes.Inset(r, 3f), 21f, 21f), antialias: true);
            // Lines rise at 45 degrees across the full 128 units, so they must begin far to the
            // left: the one from x = -120 reaches the top at x = 8 and lies beyond the tile's
            // upper left corner. The clip trims what runs over the rim.
            for (float x = -120f; x < 128f; x += 14f)
                c.DrawLine(x, 128f, x + 128f, 0f, hatch);
            c.Restore();
        }
    }

    /// <summary>
    /// Made for a 44 unit canvas: halo, ball and the 24 unit glyph square (10 to 34) share the
    /// centre 22. The white halo sets the mark off from whatever lies behind it.
    /// </summary>
    private static void Mark(SKCanvas c, SKColor color, Action<SKCanvas, SKColor> glyph)
    {
        using (var halo = Shapes.Fill(SKColors.White))
            c.DrawCircle(22f, 22f, 21f, halo);
        Shapes.GlossBall(c, 22f, 22f, 18.5f, color, rim: 2f);
        Glyphs.Draw(c, glyph, 10f, 10f, 24f, SKColors.White);
    }

    private static void Selected(SKCanvas c)
    {
        // The glow is 6 wide and centred on 3, so it reaches exactly to the canvas edge and is not
        // cut. The middle stays empty to let the framed tile show, and corners end at 3 + 16 = 19,
        // inside the border of 20.
        var r = new SKRect(3f, 3f, 61f, 61f);
        using (var glow = Shapes.Stroke(Palette.Alpha(Palette.Gold, 0.35f), 6f))
            c.DrawRoundRect(r, 16f, 16f, glow);
        using var edge = Shapes.Stroke(Palette.Gold, 3f);
        c.DrawRoundRect(r, 16f, 16f, edge);
    }

    private static void Tab(SKCanvas c, bool active)
    {
        // The box goes down to 76 on a canvas 64 high, so its lower rim and most of its lower
        // corners fall outside and the tab looks open at its base. The corner curve starts at 76 -
        // 20 = 56, which the 8 unit lower border keeps unstretched.
        var r = new SKRect(2f, 2f, 94f, 76f);
        var color = active ? Palette.Orange : Palette.Dusk;
        c.Save();
        // Cuts the box at the canvas height, so the shape comes out the same if this is painted on
        // a larger canvas.
        c.ClipRect(new SKRect(0f, 0f, 96f, 64f));
        Shapes.GlossBox(c, r, 20f, color, rim: 2.5f, gloss: active);
        if (!active)
        {
            using var edge = Shapes.Stroke(Palette.Alpha(Palette.Sky, 0.5f), 2f);
            c.DrawRoundRect(Shapes.Inset(r, 2.5f), 18f, 18f, edge);
        }
        c.Restore();
    }

    private static void DailySlot(SKCanvas c)
    {
        var r = new SKRect(2f, 2f, 110f, 142f);
        Shapes.Card(c, r, 20f, Palette.Cream, Palette.Dark(Palette.Orange, 0.2f), 3f);
        var inner = Shapes.Inset(r, 3f);
        c.Save();
        // Rounds the band's upper corners to match the card, whose radius of 20 shrinks to 17
        // inside the 3 unit border.
        c.ClipRoundRect(new SKRoundRect(inner, 17f, 17f), antialias: true);
        using (var band = Shapes.Vertical(new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + 26f), Palette.Light(Palette.Orange, 0.15f), Palette.Orange))
            c.DrawRect(new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + 26f), band);
        c.Restore();
    }

    private static void DailyDark(SKCanvas c)
    {
        using var p = Shapes.Fill(Palette.Alpha(Palette.Ink, 0.6f));
        // Same rectangle and radius as the card in DailySlot, so that at equal size the dimming
        // covers the slot exactly. Change both together.
        c.DrawRoundRect(new SKRect(2f, 2f, 110f, 142f), 20f, 20f, p);
    }

    private static void DailyHighlight(SKCanvas c)
    {
        // Set in by 4, half the width of the glow stroke, so the glow ends at the canvas edge
        // without being cropped.
        var r = new SKRect(4f, 4f, 108f, 140f);
        using (var glow = Shapes.Stroke(Palette.Alpha(Palette.Sun, 0.35f), 8f))
            c.DrawRoundRect(r, 20f, 20f, glow);
        using var edge = Shapes.Stroke(Palette.Sun, 4f);
        c.DrawRoundRect(r, 20f, 20f, edge);
    }

    private static void CreditBrick(SKCanvas c)
    {
        Shapes.GlossBox(c, new SKRect(1f, 1f, 95f, 47f), 10f, Palette.Mist, rim: 2f);
    }

    private static void AdBanner(SKCanvas c)
    {
        var r = new SKRect(0f, 0f, 640f, 100f);
        using (var p = Shapes.Horizontal(r, Palette.Violet, Palette.Dusk))
            c.DrawRect(r, p);
        using (var edge = Shapes.Fill(Palette.Alpha(Palette.Sky, 0.6f)))
            c.DrawRect(new SKRect(0f, 0f, 640f, 3f), edge);
        c.Save();
        // The gem's square of 60 from y = 20 to 80 is centred in the banner's height of 100.
        // Translate is undone by Restore, so the lettering below is placed in banner coordinates.
        c.Translate(28f, 20f);
        Currency.GemShape(c, 60f, Palette.Gem);
        c.Restore();
        Lettering.Outlined(c, "YOUR ADVERT HERE", 340f, 62f, 34f, SKColors.White, Palette.Ink, 4f);
        c.Save();
        // Puts the 56 by 32 badge at x 572 to 628 and y 34 to 66, centred in height and 12 units
        // from the right end.
        c.Translate(572f, 34f);
        AdBadge(c);
        c.Restore();
    }

    private static void AdOverlay(SKCanvas c)
    {
        var r = new SKRect(1f, 1f, 95f, 95f);
        Shapes.Card(c, r, 24f, Palette.Night, Palette.Purple, 4f);
        using var inner = Shapes.Stroke(Palette.Alpha(SKColors.White, 0.15f), 2f);
        c.DrawRoundRect(Shapes.Inset(r, 10f), 16f, 16f, inner);
    }

    private static void AdBadge(SKCanvas c)
    {
        Shapes.GlossBox(c, new SKRect(1f, 1f, 55f, 31f), 8f, Palette.Sun, rim: 2f, gloss: false);
        // The outline colour is fully transparent and its width 0, so the letters show as plain
        // ink without a border.
        Lettering.Outlined(c, "AD", 28f, 24f, 20f, Palette.Ink, Palette.Alpha(SKColors.White, 0f), 0f);
    }

    private static void Pill(SKCanvas c, SKColor color)
    {
        using var p = Shapes.Fill(color);
        // The pill is 12 wide with radius 6, so its ends are half circles; they take up 7 units
        // from the top and bottom of the canvas, inside the 8 unit borders that keep them round at
        // different scroll bar lengths.
        c.DrawRoundRect(new SKRect(2f, 1f, 14f, 47f), 6f, 6f, p);
    }

    private static void MaskCircle(SKCanvas c)
    {
        using var p = Shapes.Fill(SKColors.White);
        // Radius 63 on a half width of 64 leaves a clear margin of one unit, so the disc's edge is
        // not cut flat at the sides.
        c.DrawCircle(64f, 64f, 63f, p);
    }

    private static void Glow(SKCanvas c)
    {
        // The gradient and the disc share the radius 64, so the white has faded to nothing where
        // the disc ends and no outline appears. A smaller disc would show a hard edge.
        using var p = Shapes.Radial(new SKPoint(64f, 64f), 64f, Palette.Alpha(SKColors.White, 0.95f), Palette.Alpha(SKColors.White, 0f));
        c.DrawCircle(64f, 64f, 64f, p);
    }
}
