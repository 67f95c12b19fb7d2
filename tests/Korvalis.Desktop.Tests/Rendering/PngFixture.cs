/*
 * Builds PNG files in memory for the decoder tests. Encode filters the rows, compresses them with
 * zlib and wraps the result in chunks, each with its length and checksum. The colour type, bit
 * depth and interlace arguments change only the header; the rows are laid out as 8-bit RGBA
 * whatever they say, which makes files a decoder should decline.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Korvalis.Desktop.Tests.Rendering;

/// <summary>Writes small PNG files with a chosen filter on each row, to put every path of a decoder to work.</summary>
internal static class PngFixture
{
    /// <summary>A width × height RGBA picture whose bytes vary in every channel, with transparent and opaque pixels.</summary>
    public static byte[] Pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // The cast keeps the low eight bits: at i = 7 it is 259 ^ 11 ^ 0 = 264, stored as 8. The
        // same size gives the same picture on each call, so tests can call this again for the
        // expected pixels.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)((i * 37) ^ (i / 7 * 11) ^ (i >> 5));
        return pixels;
    }

    /// <summary>Encodes 8-bit RGBA <paramref name="pixels"/>, row y filtered with <paramref name="filterOfRow"/>(y).</summary>
    public static byte[] Encode(int width, int height, byte[] pixels, Func<int, int> filterOfRow, byte colourType = 6, byte bitDepth = 8, byte interlace = 0)
    {
        int stride = width * 4;
        // Each row is preceded by one filter byte: 13 × 11 pixels need (52 + 1) * 11 = 583 bytes.
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int filter = filterOfRow(y);
            raw[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[(y * stride) + i];
                // Left, above and above-left neighbours come from the unfiltered pixels, as a
                // decoder has them after undoing earlier bytes. Outside the picture they count as
                // 0.
                int a = i >= 4 ? pixels[(y * stride) + i - 4] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? pixels[((y - 1) * stride) + i - 4] : 0;
                // Any other number predicts 0, so an invalid filter such as 5 is written into the
                // row unchecked, with plain bytes behind it.
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 - 250 is stored as 16, and a decoder's 250 +
                // 16 wraps back to 10.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(x - predicted);
            }
        }
        using var deflated = new MemoryStream();
        // Disposing the compressor writes its last bytes, so the block must end before deflated is
        // read; leaveOpen keeps that stream usable.
        using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = interlace;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        // Two data chunks, as large files have, to check that they are joined.
        byte[] data = deflated.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties: left first, then above, then above-left. With a =
        // 10, b = 20, c = 5, p is 25, the distances are 15, 5 and 20, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
