using Korvalis.SoundGen;
using Korvalis.SpriteGen;
using SkiaSharp;

namespace Korvalis.Tests.Content;

/// <summary>The shipped atlas, sprite list, contact sheet and sounds are what their generators make now.</summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("korvalis-gen").FullName;

    public void Dispose() => Directory.Delete(m_Temp, recursive: true);

    [Fact]
    public void The_shipped_atlas_and_review_files_are_up_to_date_with_the_sprite_generator()
    {
        string fonts = Path.Combine(m_Temp, "Content", "Fonts");
        Directory.CreateDirectory(fonts);
        foreach (var ttf in Directory.EnumerateFiles(Path.Combine(RepositoryFiles.Content, "Fonts"), "*.ttf"))
            File.Copy(ttf, Path.Combine(fonts, Path.GetFileName(ttf)));
        string sprites = Path.Combine(m_Temp, "Content", "Sprites");
        string style = Path.Combine(m_Temp, "style");

        AtlasGenerator.Run(sprites, style);

        const string rebuild = "; rebuild with: dotnet run --project tools/Korvalis.SpriteGen -- src/Korvalis/Content/Sprites docs/style";
        string shippedSprites = Path.Combine(RepositoryFiles.Content, "Sprites");
        string shippedStyle = RepositoryFiles.In("docs", "style");
        Assert.True(File.ReadAllText(Path.Combine(shippedSprites, "atlas.atlas.json")) == File.ReadAllText(Path.Combine(sprites, "atlas.atlas.json")), "atlas.atlas.json is out of date" + rebuild);
        Assert.True(File.ReadAllText(Path.Combine(shippedStyle, "sprites.md")) == File.ReadAllText(Path.Combine(style, "sprites.md")), "docs/style/sprites.md is out of date" + rebuild);
        AssertSamePixels(Path.Combine(shippedSprites, "atlas.png"), Path.Combine(sprites, "atlas.png"), rebuild);
        AssertSamePixels(Path.Combine(shippedStyle, "contact-sheet.png"), Path.Combine(style, "contact-sheet.png"), rebuild);
    }

    [Fact]
    public void The_shipped_sounds_are_up_to_date_with_the_sound_generator()
    {
        var made = SoundGenerator.Run(m_Temp);
        Assert.Equal(7, made.Count);
        foreach (var (name, _, _) in made)
        {
            Assert.True(
                File.ReadAllBytes(Path.Combine(RepositoryFiles.Content, "Sounds", name + ".wav")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_Temp, name + ".wav"))),
                name + ".wav is out of date; rebuild with: dotnet run --project tools/Korvalis.SoundGen -- src/Korvalis/Content/Sounds");
        }
    }

    /// <summary>
    /// Compares decoded pixels, allowing a difference of 2 per channel: the raster code may round
    /// a little differently on another processor, while any change to a drawing moves far more.
    /// </summary>
    private static void AssertSamePixels(string shipped, string fresh, string hint)
    {
        using var a = SKBitmap.Decode(shipped);
        using var b = SKBitmap.Decode(fresh);
        Assert.True(a.Width == b.Width && a.Height == b.Height, $"{Path.GetFileName(shipped)} is {a.Width} x {a.Height}, the generator makes {b.Width} x {b.Height}{hint}");
        var pa = a.Pixels;
        var pb = b.Pixels;
        int off = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            var (x, y) = (pa[i], pb[i]);
            if (Math.Abs(x.Red - y.Red) > 2 || Math.Abs(x.Green - y.Green) > 2 || Math.Abs(x.Blue - y.Blue) > 2 || Math.Abs(x.Alpha - y.Alpha) > 2)
                off++;
        }
        Assert.True(off == 0, $"{off} pixels of {Path.GetFileName(shipped)} differ from the generator's{hint}");
    }
}
