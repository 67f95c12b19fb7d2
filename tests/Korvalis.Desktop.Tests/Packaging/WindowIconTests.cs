/*
 * Reads the embedded bitmap as raw bytes and checks its header fields and two sample pixels, with
 * no image library in between.
 */
using System.Buffers.Binary;
using Korvalis.Desktop.Hosting;

namespace Korvalis.Desktop.Tests.Packaging;

/// <summary>The window's icon: MonoGame takes it from the program's resource "Icon.bmp", and shows its own logo without it.</summary>
public class WindowIconTests
{
    [Fact]
    public void The_program_carries_the_window_icon_as_a_transparent_256_pixel_bitmap()
    {
        using var stream = typeof(DesktopGame).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var bmp = copy.ToArray();

        Assert.Equal("BM"u8.ToArray(), bmp[..2]);
        // Little-endian header fields: byte 10 holds where the pixels start, 18 the width, 22 the
        // height and 28 the bits per pixel.
        int offset = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(10));
        int width = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(18));
        int height = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(22));
        Assert.Equal((256, 256, 32), (width, height, (int)BinaryPrimitives.ReadInt16LittleEndian(bmp.AsSpan(28))));
        Assert.Equal(0xFF000000u, BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(14 + 52)));
        // A positive height means rows are stored bottom up, so y = 0 is the last row: Alpha(0, 0)
        // reads offset + 255 * 256 * 4 + 3.
        byte Alpha(int x, int y) => bmp[offset + (((height - 1 - y) * width) + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(128, 128));
    }
}
