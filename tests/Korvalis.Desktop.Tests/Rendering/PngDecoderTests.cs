/*
 * Checks PngDecoder.TryDecodeRgba from two sides. Files it takes, made by PngFixture or shipped as
 * the atlas, must give the same bytes as StbImageSharp. Files it does not take must give null
 * rather than an exception or wrong pixels, since null is the sign to use the general decoder.
 */
using Korvalis.Desktop.Rendering;
using StbImageSharp;

namespace Korvalis.Desktop.Tests.Rendering;

/// <summary>The fast PNG path gives exactly the pixels of the general decoder, and declines what it does not take.</summary>
public class PngDecoderTests
{
    private static byte[] General(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Every_filter_decodes_to_the_pixels_of_the_general_decoder(int filter)
    {
        // -1 changes the filter on every row, so each filter also follows every other.
        const int width = 13, height = 11;
        var png = PngFixture.Encode(width, height, PngFixture.Pixels(width, height), y => filter >= 0 ? filter : y % 5);

        var image = PngDecoder.TryDecodeRgba(png);

        Assert.NotNull(image);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Comparing with the source pixels as well as the general decoder also proves that the
        // fixture encodes correctly.
        Assert.Equal(PngFixture.Pixels(width, height), image.Pixels);
        Assert.Equal(General(png), image.Pixels);
    }

    [Fact]
    public void The_shipped_atlas_decodes_to_the_pixels_of_the_general_decoder()
    {
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Sprites", "atlas.png"));

        var image = PngDecoder.TryDecodeRgba(png);

        Assert.NotNull(image);
        Assert.True(image.Pixels.AsSpan().SequenceEqual(General(png)), "the atlas decodes differently");
    }

    public static TheoryData<string, byte[]> Declined()
    {
        var pixels = PngFixture.Pixels(4, 3);
        // The end chunk takes 12 bytes (length, type, checksum), so dropping 12 removes just that,
        // while dropping 30 also takes 18 bytes from the data chunk before it.
        var good = PngFixture.Encode(4, 3, pixels, y => 4);
        // Row 1 carries filter number 5, one past the last defined filter; the other rows are
        // valid, so only that byte can cause the refusal.
        var badFilter = PngFixture.Encode(4, 3, pixels, y => y == 1 ? 5 : 0);
        return new TheoryData<string, byte[]>
        {
            { "RGB without alpha", PngFixture.Encode(4, 3, pixels, y => 0, colourType: 2) },
            { "16 bits a channel", PngFixture.Encode(4, 3, pixels, y => 0, bitDepth: 16) },
            { "interlaced", PngFixture.Encode(4, 3, pixels, y => 0, interlace: 1) },
            { "a row filter that does not exist", badFilter },
            { "cut short in the data", good[..(good.Length - 30)] },
            { "no end chunk", good[..(good.Length - 12)] },
            { "not a PNG", "GIF89a not a png at all, but long enough"u8.ToArray() },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(Declined))]
    public void Declines_what_it_does_not_take_so_the_general_decoder_reads_or_refuses_it(string what, byte[] png)
    {
        // The case's label is the assertion message, so a failure names the kind of file that was
        // wrongly accepted.
        Assert.True(PngDecoder.TryDecodeRgba(png) is null, what);
    }
}
