namespace Korvalis.Replays;

/// <summary>
/// The whole numbers of the replay and ball-path files: 7 bits a byte, lowest first, the top
/// bit set on every byte but the last, so a small number takes one byte. At most five bytes.
/// </summary>
internal static class Varint
{
    /// <summary>The most bytes a number takes.</summary>
    public const int MaxBytes = 5;

    /// <summary>Writes <paramref name="value"/> at <paramref name="at"/>, which moves past it; the buffer must have <see cref="MaxBytes"/> free there.</summary>
    public static void Write(byte[] buffer, ref int at, uint value)
    {
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at++] = (byte)value;
    }

    /// <summary>Reads a number at <paramref name="at"/>, which moves past it; false when the data ends first or the number runs past five bytes.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, ref int at, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 7 * MaxBytes; shift += 7)
        {
            if (at >= data.Length)
                return false;
            byte b = data[at++];
            value |= (uint)(b & 0x7f) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }
}
