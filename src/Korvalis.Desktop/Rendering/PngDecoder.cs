using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvalis.Desktop.Rendering;

/// <summary>
/// A fast path for the PNG files the sprite tool writes: 8-bit RGBA, not interlaced. The
/// compressed data is inflated by the runtime's native zlib and the rows are unfiltered here,
/// about twice as fast as the general decoder MonoGame uses, which matters for the large atlas
/// at start-up.
/// </summary>
/// <remarks>Anything else (another colour type or depth, interlacing, a damaged or short file)
/// gives null, and the caller decodes the file the general way, which also reports the damage.
/// Checksums are not verified, as the general decoder does not verify them either.</remarks>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes <paramref name="png"/> into RGBA pixels, top row first; null when the file is not of the kind this path takes.</summary>
    public static DecodedImage? TryDecodeRgba(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!png.AsSpan().StartsWith(Signature) || !TryReadHeader(png, out int width, out int height))
            return null;
        long stride = 4L * width;
        long rawLength = (stride + 1) * height;
        if (stride * height > Array.MaxLength || rawLength > Array.MaxLength)
            return null;
        using var compressed = new MemoryStream();
        if (!TryCollectData(png, compressed))
            return null;
        compressed.Position = 0;
        var raw = new byte[rawLength];
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            inflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        var pixels = new byte[stride * height];
        return Unfilter(raw, pixels, (int)stride, height) ? new DecodedImage(width, height, pixels) : null;
    }

    private static bool TryReadHeader(byte[] png, out int width, out int height)
    {
        width = height = 0;
        const int at = 8;
        if (png.Length < at + 8 + 13 || !png.AsSpan(at + 4, 4).SequenceEqual("IHDR"u8) || BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at)) != 13)
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
        height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
        var rest = png.AsSpan(at + 16, 5);
        // Bit depth 8, colour type 6 (RGBA), deflate, adaptive filtering, no interlacing.
        return width > 0 && height > 0 && rest.SequenceEqual((ReadOnlySpan<byte>)[8, 6, 0, 0, 0]);
    }

    private static bool TryCollectData(byte[] png, MemoryStream into)
    {
        int at = 8;
        while (at + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || (long)at + 12 + length > png.Length)
                return false;
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
                into.Write(png, at + 8, length);
            else if (type.SequenceEqual("IEND"u8))
                return into.Length > 0;
            at += 12 + length;
        }
        return false;
    }

    /// <summary>Undoes the per-row filters (none, sub, up, average, Paeth) of 4-byte pixels.</summary>
    private static bool Unfilter(byte[] raw, byte[] pixels, int stride, int height)
    {
        var zero = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            ReadOnlySpan<byte> up = y == 0 ? zero : pixels.AsSpan((y - 1) * stride, stride);
            switch (filter)
            {
                case 0:
                    src.CopyTo(row);
                    break;
                case 1:
                    src[..4].CopyTo(row);
                    for (int i = 4; i < stride; i++)
                        row[i] = (byte)(src[i] + row[i - 4]);
                    break;
                case 2:
                    for (int i = 0; i < stride; i++)
                        row[i] = (byte)(src[i] + up[i]);
                    break;
                case 3:
                    for (int i = 0; i < 4; i++)
                        row[i] = (byte)(src[i] + (up[i] >> 1));
                    for (int i = 4; i < stride; i++)
                        row[i] = (byte)(src[i] + ((row[i - 4] + up[i]) >> 1));
                    break;
                case 4:
                    Paeth(src, up, row);
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private static void Paeth(ReadOnlySpan<byte> src, ReadOnlySpan<byte> up, Span<byte> row)
    {
        // Left of the first pixel is zero, so the predictor there is the byte above.
        for (int i = 0; i < 4; i++)
            row[i] = (byte)(src[i] + up[i]);
        for (int i = 4; i < row.Length; i++)
        {
            int a = row[i - 4], b = up[i], c = up[i - 4];
            int pa = Abs(b - c), pb = Abs(a - c), pc = Abs(a + b - c - c);
            int predicted = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
            row[i] = (byte)(src[i] + predicted);
        }
    }

    // Math.Abs is a call from ahead-of-time compiled code (it checks for overflow, never needed
    // here); this form is inlined, which makes the Paeth rows, most of the atlas, three times faster.
    private static int Abs(int x) => (x ^ (x >> 31)) - (x >> 31);
}
