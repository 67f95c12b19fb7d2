/*
 * Reruns the sprite and sound generators into a temporary directory and compares what they make
 * with the files kept in the repository; the music loops are judged by their samples alone. xUnit
 * builds a new instance for each test case, so each works in a directory of its own, which Dispose
 * removes. Atlas indexes, the sprite list and sounds must match exactly, while images go through
 * AssertSamePixels, which tolerates small rounding differences. The messages for stale files carry
 * the command that rebuilds them.
 */
using Korvalis.SoundGen;
using Korvalis.SpriteGen;
using SkiaSharp;

namespace Korvalis.Tests.Content;

/// <summary>The shipped atlases, sprite list, contact sheet and sounds are what their generators make now.</summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string m_Temp = Directory.CreateTempSubdirectory("korvalis-gen").FullName;

    public void Dispose() => Directory.Delete(m_Temp, recursive: true);

    [Fact]
    public void The_shipped_atlas_and_review_files_are_up_to_date_with_the_sprite_generator()
    {
        // AtlasGenerator.Run receives only the two output paths, so the copy repeats the
        // repository's layout, with Fonts beside Sprites under Content.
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
        // The loop below walks only the freshly made indexes and would miss a shipped atlas that
        // is no longer generated, so the two sets of names are compared first. They are sorted
        // because EnumerateFiles promises no order.
        Assert.Equal(
            Directory.EnumerateFiles(shippedSprites, "*.atlas.json").Select(Path.GetFileName).Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(sprites, "*.atlas.json").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (string index in Directory.EnumerateFiles(sprites, "*.atlas.json").Select(f => Path.GetFileName(f)))
        {
            // The double extension is cut by length: "ui.atlas.json" gives "ui", whose image is
            // "ui.png". Path.GetFileNameWithoutExtension would leave "ui.atlas".
            string atlas = index[..^".atlas.json".Length];
            Assert.True(File.ReadAllText(Path.Combine(shippedSprites, index)) == File.ReadAllText(Path.Combine(sprites, index)), index + " is out of date" + rebuild);
            AssertSamePixels(Path.Combine(shippedSprites, atlas + ".png"), Path.Combine(sprites, atlas + ".png"), rebuild);
        }
        Assert.True(File.ReadAllText(Path.Combine(shippedStyle, "sprites.md")) == File.ReadAllText(Path.Combine(style, "sprites.md")), "docs/style/sprites.md is out of date" + rebuild);
        AssertSamePixels(Path.Combine(shippedStyle, "contact-sheet.png"), Path.Combine(style, "contact-sheet.png"), rebuild);
    }

    [Fact]
    public void The_shipped_sounds_are_up_to_date_with_the_sound_generator()
    {
        var made = SoundGenerator.Run(m_Temp);
        // The loop checks only the sounds that were made, so without this count a generator
        // returning an empty list would pass.
        Assert.Equal(15, made.Count);
        foreach (var (name, _, _) in made)
        {
            Assert.True(
                File.ReadAllBytes(Path.Combine(RepositoryFiles.Content, "Sounds", name + ".wav")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_Temp, name + ".wav"))),
                name + ".wav is out of date; rebuild with: dotnet run --project tools/Korvalis.SoundGen -- src/Korvalis/Content/Sounds");
        }
    }

    /// <summary>
    /// The shipped loops: under a minute, never clipping, quieter than the effects, and joined
    /// without a click: the step from the last sample back to the first is no larger than the
    /// steps the music itself makes (a loop cut off mid-note jumps far beyond them).
    /// </summary>
    [Theory]
    [InlineData("music_menu")]
    [InlineData("music_play")]
    public void The_music_loops_are_short_quieter_than_the_effects_and_join_without_a_click(string name)
    {
        var (rate, music) = ReadWav(Path.Combine(RepositoryFiles.Content, "Sounds", name + ".wav"));
        Assert.InRange(music.Length / (double)rate, 5.0, 60.0);
        Assert.True(music.Max(Math.Abs) < 0.99, name + " clips");

        // Root mean square measures loudness over the whole file, so one loud peak weighs little.
        // The music has to stay below half the value of pong.wav.
        double rms = Math.Sqrt(music.Average(x => x * x));
        var (_, hit) = ReadWav(Path.Combine(RepositoryFiles.Content, "Sounds", "pong.wav"));
        double hitRms = Math.Sqrt(hit.Average(x => x * x));
        Assert.True(rms < hitRms / 2, $"{name} (RMS {rms:0.000}) is not well under a ball hit ({hitRms:0.000})");

        var steps = new double[music.Length - 1];
        for (int i = 1; i < music.Length; i++)
            steps[i - 1] = Math.Abs(music[i] - music[i - 1]);
        // Sorting turns the index into a percentile: with 100,000 steps the limit is entry 99,900,
        // which only 99 entries follow. A few rare jumps inside the music therefore cannot loosen
        // the limit for the seam.
        Array.Sort(steps);
        double seam = Math.Abs(music[0] - music[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name} jumps by {seam:0.0000} at its seam");
    }

    /// <summary>The samples of a 16-bit mono PCM file, -1 to 1, and its sample rate.</summary>
    private static (int Rate, double[] Samples) ReadWav(string path)
    {
        // Relies on the plain 44-byte header, with the rate at offset 24 and samples from offset
        // 44 to the end of the file. Dividing by 32768 maps -32768 to exactly -1 and 32767 to just
        // under 1.
        byte[] bytes = File.ReadAllBytes(path);
        int rate = BitConverter.ToInt32(bytes, 24);
        var samples = new double[(bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, 44 + (2 * i)) / 32768.0;
        return (rate, samples);
    }

    /// <summary>
    /// Compares decoded pixels, allowing a difference of 2 per channel: the raster code may round
    /// a little differently on another processor, while any change to a drawing moves far more.
    /// </summary>
    private static void AssertSamePixels(string shipped, string fresh, string hint)
    {
        using var a = SKBitmap.Decode(shipped);
        using var b = SKBitmap.Decode(fresh);
        // The sizes have to agree before the loop, which indexes both pixel arrays by the length
        // of the first.
        Assert.True(a.Width == b.Width && a.Height == b.Height, $"{Path.GetFileName(shipped)} is {a.Width} x {a.Height}, the generator makes {b.Width} x {b.Height}{hint}");
        var pa = a.Pixels;
        var pb = b.Pixels;
        int off = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            // Here x and y are two colours, not coordinates. Subtracting byte channels gives an
            // int, so 10 against 12 is -2 and passes, while 10 against 13 counts as different.
            var (x, y) = (pa[i], pb[i]);
            if (Math.Abs(x.Red - y.Red) > 2 || Math.Abs(x.Green - y.Green) > 2 || Math.Abs(x.Blue - y.Blue) > 2 || Math.Abs(x.Alpha - y.Alpha) > 2)
                off++;
        }
        Assert.True(off == 0, $"{off} pixels of {Path.GetFileName(shipped)} differ from the generator's{hint}");
    }
}
