using System.Buffers.Binary;
using System.Globalization;
using SkiaSharp;

namespace Korvalis.SpriteGen.Icons;

/// <summary>
/// Writes the icon in the forms the three desktops take: one PNG per size for the Linux icon
/// theme, a Windows .ico and a macOS .icns. Both containers hold PNG images, which Windows
/// (since Vista) and macOS (since 10.7) read.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes of the PNG files, the sizes of the freedesktop "hicolor" theme.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes inside the .ico (256 is the largest an .ico entry can say).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entry types with PNG data and their sizes in pixels.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>The size of Icon.bmp, the window's icon (title bar, taskbar, Dock), which MonoGame reads from the program's resources.</summary>
    public const int WindowIconSize = 256;

    /// <summary>Writes korvalis-N.png for each size, korvalis.ico, korvalis.icns and Icon.bmp into <paramref name="dir"/>.</summary>
    /// <returns>The paths written.</returns>
    public static IReadOnlyList<string> Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = Encode(size);
        var written = new List<string>();
        foreach (int size in PngSizes)
        {
            string path = Path.Combine(dir, "korvalis-" + size.ToString(CultureInfo.InvariantCulture) + ".png");
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }
        string ico = Path.Combine(dir, "korvalis.ico");
        File.WriteAllBytes(ico, Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        string icns = Path.Combine(dir, "korvalis.icns");
        File.WriteAllBytes(icns, Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList()));
        string bmp = Path.Combine(dir, "Icon.bmp");
        using (var window = AppIcon.Render(WindowIconSize))
            File.WriteAllBytes(bmp, Bmp(window));
        written.Add(ico);
        written.Add(icns);
        written.Add(bmp);
        return written;
    }

    /// <summary>An .ico: a directory of 16-byte entries (256 is written as 0), then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        const int header = 6, entry = 16;
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = header + (entry * images.Count);
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            w.Write(png);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>An .icns: "icns" and the total length, then per image its type and length (big-endian, header included).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var output = new byte[total];
        "icns"u8.CopyTo(output);
        BinaryPrimitives.WriteInt32BigEndian(output.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            for (int i = 0; i < 4; i++)
                output[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(output.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(output, at + 8);
            at += 8 + png.Length;
        }
        return output;
    }

    /// <summary>
    /// A 32-bit BMP with an alpha channel (a BITMAPV4HEADER with bit-field masks), rows bottom up,
    /// colours not premultiplied: the form SDL's BMP reader takes with its transparency.
    /// </summary>
    public static byte[] Bmp(SKBitmap picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int w = picture.Width, h = picture.Height;
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var source = picture.PeekPixels();
            if (!source.ReadPixels(info, handle.AddrOfPinnedObject(), w * 4, 0, 0))
                throw new InvalidOperationException("the icon's pixels could not be read");
        }
        finally
        {
            handle.Free();
        }
        const int fileHeader = 14, infoHeader = 108;
        var bmp = new byte[fileHeader + infoHeader + pixels.Length];
        var span = bmp.AsSpan();
        "BM"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], fileHeader + infoHeader);
        var header = span[fileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(header, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], h);
        BinaryPrimitives.WriteInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 3);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], pixels.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], 2835);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(header[44..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(header[48..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(header[52..], 0xFF000000);
        "BGRs"u8.CopyTo(header[56..]);
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            pixels.AsSpan(y * stride, stride).CopyTo(span[(fileHeader + infoHeader + ((h - 1 - y) * stride))..]);
        return bmp;
    }

    private static byte[] Encode(int size)
    {
        using var bitmap = AppIcon.Render(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
