/*
 * Compares the preloading route with two references. The premultiply test runs on plain bytes
 * against MonoGame's own processor. The window test fills a content folder with a filtered, a
 * shipped and a broken PNG, then loads each through a cache fed by the preloader and through one
 * that reads on demand, and compares texels and logged errors.
 */
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.Logging;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests.Rendering;

/// <summary>Images decoded ahead of the first frame make the same textures as images read on first use, and fail the same way.</summary>
public class ImagePreloaderTests
{
    private static XnaColor[] Texels(Texture2D texture)
    {
        var texels = new XnaColor[texture.Width * texture.Height];
        texture.GetData(texels);
        return texels;
    }

    [Fact]
    public void Premultiplies_every_colour_and_alpha_as_monogame_does_across_its_bands()
    {
        // Every colour with every alpha, five times over: more than one band of the parallel pass.
        var pixels = new byte[5 * 256 * 256 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // The colour changes with each pixel and the alpha after 256 of them: pixel 257 has c
            // = 1 and a = 1. The three channels are different permutations of 0 to 255, so each
            // one meets each alpha.
            int c = (i / 4) % 256, a = (i / 4 / 256) % 256;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)c, (byte)(255 - c), (byte)(c ^ 0x5A), (byte)a);
        }
        // Both routines work in place, so the reference needs its own copy of the input.
        var expected = (byte[])pixels.Clone();
        DefaultColorProcessors.PremultiplyAlpha(expected);

        ImagePreloader.Premultiply(pixels);

        Assert.True(expected.AsSpan().SequenceEqual(pixels), "the premultiplied pixels differ from MonoGame's");
    }

    [WindowFact]
    public void A_preloaded_image_gives_the_texture_of_one_read_on_first_use_and_a_damaged_one_draws_nothing()
    {
        using var window = new TestWindow(_ => { }, w =>
        {
            string sprites = Path.Combine(w.ContentRoot, "Sprites");
            Directory.CreateDirectory(sprites);
            // Half transparent pixels show whether both ways premultiply alike.
            File.WriteAllBytes(Path.Combine(sprites, "filters.png"), PngFixture.Encode(13, 11, PngFixture.Pixels(13, 11), y => y % 5));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Content", "Sprites", "atlas.png"), Path.Combine(sprites, "atlas.png"));
            // Forty bytes hold the 8-byte signature, the 25-byte header chunk and 7 bytes of the
            // first data chunk: the size can be read, the pixels cannot.
            File.WriteAllBytes(Path.Combine(sprites, "damaged.png"), PngFixture.Encode(4, 4, PngFixture.Pixels(4, 4), y => 0)[..40]);
        });
        // One frame is run before the graphics device and the content folder are used.
        window.Capture(framesBefore: 0);
        var device = window.Game.GraphicsDevice;
        // Capturing starts before either cache exists, so errors from both routes are counted.
        using var log = Log.Capture();
        using var preloaded = new TextureCache(device, ImagePreloader.StartSprites(window.ContentRoot));
        using var firstUse = new TextureCache(device);

        foreach (string name in new[] { "Sprites/filters.png", "Sprites/atlas.png" })
        {
            var ahead = preloaded.Get(name)!;
            var later = firstUse.Get(name)!;
            Assert.Equal((later.Width, later.Height), (ahead.Width, ahead.Height));
            Assert.True(Texels(ahead).AsSpan().SequenceEqual(Texels(later)), name + " differs");
        }
        Assert.Null(preloaded.Get("Sprites/damaged.png"));
        Assert.Null(firstUse.Get("Sprites/damaged.png"));
        // One error from each cache: decoding ahead must neither swallow the failure nor report it
        // twice.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("can't load texture : Sprites/damaged.png", StringComparison.Ordinal)));
    }
}
