using Korvalis.Engine.Content;
using Korvalis.SpriteGen.Output;
using Korvalis.SpriteGen.Painting;
using Korvalis.SpriteGen.Sprites;
using SkiaSharp;

namespace Korvalis.SpriteGen;

/// <summary>
/// Draws every sprite of the catalogue at twice its design size, packs them into their atlases
/// and writes each as NAME.png with its index NAME.atlas.json, then the contact sheet and the
/// sprite list. The sprites of the first frame (the logo scene's) have a small atlas of their
/// own, "logo", so the window's first frame waits only for that; the rest go into "atlas".
/// The output depends only on this code and the game's fonts, so a rebuild gives the same files.
/// </summary>
public static class AtlasGenerator
{
    public const int TextureScale = 2;
    public const int PixelsPerUnit = 100;
    public const int AtlasWidth = 4096;
    public const int Padding = 2;
    public const string AtlasName = "atlas";
    public const string FirstFrameAtlas = "logo";

    public sealed record Result(int SpriteCount, IReadOnlyList<(string Path, int Width, int Height)> Atlases, string ContactSheetPath);

    /// <summary>Writes the atlas into spritesDir (the game's Content/Sprites) and the review files into sheetDir.</summary>
    public static Result Run(string spritesDir, string sheetDir)
    {
        Directory.CreateDirectory(spritesDir);
        Directory.CreateDirectory(sheetDir);
        Lettering.Load(Path.Combine(spritesDir, "..", "Fonts"));
        var defs = Catalog.All();
        var pictures = defs.ToDictionary(d => d.Name, Render, StringComparer.Ordinal);
        try
        {
            var atlases = new List<(string, int, int)>();
            foreach (var group in defs.GroupBy(d => d.Atlas).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                var members = group.ToList();
                // The main atlas is packed into rows of the full width; another holds a few large
                // pictures, stacked in a column as wide as the widest, so it stays small.
                int packWidth = group.Key == AtlasName ? AtlasWidth : members.Max(d => pictures[d.Name].Width) + (2 * Padding);
                var (placed, height) = ShelfPacker.Pack(members.Select(d => new ShelfPacker.Item(d.Name, pictures[d.Name].Width, pictures[d.Name].Height)), packWidth, Padding);
                int width = placed.Max(p => p.X + p.Width) + Padding;
                string atlasPath = Path.Combine(spritesDir, group.Key + ".png");
                using (var atlas = Compose(placed, pictures, width, height))
                    WritePng(atlas, atlasPath);
                File.WriteAllText(Path.Combine(spritesDir, group.Key + ".atlas.json"), Index(group.Key, members, placed, width, height).ToJson() + "\n");
                atlases.Add((atlasPath, width, height));
            }
            string sheetPath = Path.Combine(sheetDir, "contact-sheet.png");
            using (var sheet = ContactSheet.Draw(defs, pictures))
                WritePng(sheet, sheetPath);
            File.WriteAllText(Path.Combine(sheetDir, "sprites.md"), SpriteList.Markdown(defs));
            return new Result(defs.Count, atlases, sheetPath);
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

    private static SKBitmap Compose(IReadOnlyList<ShelfPacker.Placed> placed, Dictionary<string, SKBitmap> pictures, int width, int height)
    {
        var atlas = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(atlas);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        foreach (var p in placed)
            canvas.DrawBitmap(pictures[p.Name], p.X, p.Y, paint);
        return atlas;
    }

    private static AtlasIndex Index(string name, IReadOnlyList<SpriteDef> defs, IReadOnlyList<ShelfPacker.Placed> placed, int width, int height)
    {
        var at = placed.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var index = new AtlasIndex
        {
            Texture = name + ".png",
            Width = width,
            Height = height,
            TextureScale = TextureScale,
            PixelsPerUnit = PixelsPerUnit,
        };
        foreach (var def in defs.OrderBy(d => d.Name, StringComparer.Ordinal))
        {
            var p = at[def.Name];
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
