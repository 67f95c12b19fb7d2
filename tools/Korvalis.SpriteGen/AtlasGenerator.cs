/*
 * Turns the sprite catalogue into a texture atlas with its index, plus two review files. Run
 * drives the whole job: Render paints each definition into its own bitmap, ShelfPacker places them
 * by bitmap size, Compose copies them to those places, and Index records the same places. The
 * sprite name joins definitions, bitmaps and placements, so it must be unique. The bitmaps stay
 * alive until the contact sheet is drawn, and Run then disposes of them.
 */
using Korvalis.Engine.Content;
using Korvalis.SpriteGen.Output;
using Korvalis.SpriteGen.Painting;
using Korvalis.SpriteGen.Sprites;
using SkiaSharp;

namespace Korvalis.SpriteGen;

/// <summary>
/// Draws every sprite of the catalogue at twice its design size, packs them into one atlas and
/// writes atlas.png with its index atlas.atlas.json, the contact sheet and the sprite list.
/// The output depends only on this code and the game's fonts, so a rebuild gives the same files.
/// </summary>
public static class AtlasGenerator
{
    public const int TextureScale = 2;
    public const int PixelsPerUnit = 100;
    public const int AtlasWidth = 4096;
    public const int Padding = 2;
    public const string AtlasName = "atlas";

    public sealed record Result(int SpriteCount, string AtlasPath, int Width, int Height, string ContactSheetPath);

    /// <summary>Writes the atlas into spritesDir (the game's Content/Sprites) and the review files into sheetDir.</summary>
    public static Result Run(string spritesDir, string sheetDir)
    {
        Directory.CreateDirectory(spritesDir);
        Directory.CreateDirectory(sheetDir);
        // Fonts are looked up beside the sprites directory, so Content/Sprites leads to
        // Content/Fonts. They are loaded ahead of the drawing because the contact sheet takes its
        // typefaces from Lettering.
        Lettering.Load(Path.Combine(spritesDir, "..", "Fonts"));
        var defs = Catalog.All();
        // Two definitions of the same name make ToDictionary throw here, before any output file is
        // written.
        var pictures = defs.ToDictionary(d => d.Name, Render, StringComparer.Ordinal);
        try
        {
            // Packing uses the rendered sizes in texture pixels, not design sizes, so the
            // placements match what Compose draws. The width is fixed and only the height follows
            // from the content.
            var (placed, height) = ShelfPacker.Pack(defs.Select(d => new ShelfPacker.Item(d.Name, pictures[d.Name].Width, pictures[d.Name].Height)), AtlasWidth, Padding);
            string atlasPath = Path.Combine(spritesDir, AtlasName + ".png");
            using (var atlas = Compose(placed, pictures, height))
                WritePng(atlas, atlasPath);
            File.WriteAllText(Path.Combine(spritesDir, AtlasName + ".atlas.json"), Index(defs, placed, height).ToJson() + "\n");
            string sheetPath = Path.Combine(sheetDir, "contact-sheet.png");
            using (var sheet = ContactSheet.Draw(defs, pictures))
                WritePng(sheet, sheetPath);
            File.WriteAllText(Path.Combine(sheetDir, "sprites.md"), SpriteList.Markdown(defs));
            return new Result(defs.Count, atlasPath, AtlasWidth, height, sheetPath);
        }
        finally
        {
            foreach (var pic in pictures.Values)
                pic.Dispose();
        }
    }

    private static SKBitmap Render(SpriteDef def)
    {
        // The size is rounded to whole texture pixels: a design width of 50.5 gives 101.
        int w = (int)MathF.Round(def.Width * TextureScale);
        int h = (int)MathF.Round(def.Height * TextureScale);
        var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // With this scale set, Paint works in design pixels and its shapes are rasterised at the
        // texture's resolution, not enlarged afterwards.
        canvas.Scale(TextureScale);
        def.Paint(canvas);
        return bitmap;
    }

    private static SKBitmap Compose(IReadOnlyList<ShelfPacker.Placed> placed, Dictionary<string, SKBitmap> pictures, int height)
    {
        var atlas = new SKBitmap(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(atlas);
        canvas.Clear(SKColors.Transparent);
        // Src replaces the destination pixels, alpha included, so each sprite lands in the atlas
        // exactly as rendered instead of being blended.
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        foreach (var p in placed)
            canvas.DrawBitmap(pictures[p.Name], p.X, p.Y, paint);
        return atlas;
    }

    private static AtlasIndex Index(IReadOnlyList<SpriteDef> defs, IReadOnlyList<ShelfPacker.Placed> placed, int height)
    {
        var at = placed.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var index = new AtlasIndex
        {
            Texture = AtlasName + ".png",
            Width = AtlasWidth,
            Height = height,
            TextureScale = TextureScale,
            PixelsPerUnit = PixelsPerUnit,
        };
        // Entries are sorted by ordinal name, so reordering the catalogue does not reorder the
        // index.
        foreach (var def in defs.OrderBy(d => d.Name, StringComparer.Ordinal))
        {
            var p = at[def.Name];
            // Borders are left, bottom, right, top in design pixels. The entry holds them in
            // texture pixels, so 12 becomes 24, and four zeros become null.
            var (l, b, r, t) = def.Border;
            index.Sprites.Add(new AtlasEntry
            {
                Name = def.Name,
                X = p.X,
                Y = p.Y,
                W = p.Width,
                H = p.Height,
                PivotX = def.PivotX,
                PivotY = def.PivotY,
                Border = (l, b, r, t) == (0f, 0f, 0f, 0f) ? null : [l * TextureScale, b * TextureScale, r * TextureScale, t * TextureScale],
            });
        }
        return index;
    }

    private static void WritePng(SKBitmap bitmap, string path)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
