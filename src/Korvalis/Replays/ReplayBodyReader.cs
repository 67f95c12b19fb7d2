using System.Buffers.Binary;
using System.Text;

namespace Korvalis.Replays;

/// <summary>
/// Reads the values of a replay's body in the layout <see cref="System.IO.BinaryWriter"/> wrote
/// them, but checks every length against what is left before it takes anything: a crafted
/// length or count makes it throw <see cref="InvalidDataException"/>, never allocate more than
/// the body holds or fail in another way.
/// </summary>
internal ref struct ReplayBodyReader(ReadOnlySpan<byte> body)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> m_Body = body;
    private int m_At;

    /// <summary>Whether every byte of the body was read.</summary>
    public readonly bool AtEnd => m_At == m_Body.Length;

    public byte ReadByte() => Take(1)[0];

    /// <summary>A flag written as 0 or 1; any other byte is no flag.</summary>
    public bool ReadBoolean() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new InvalidDataException("a flag is neither 0 nor 1"),
    };

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>The next <paramref name="count"/> bytes, which must all be there.</summary>
    public byte[] ReadBytes(int count) => Take(count).ToArray();

    /// <summary>A text: its UTF-8 length in 7-bit groups (at most five), then that many bytes of valid UTF-8.</summary>
    public string ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift == 35)
                throw new InvalidDataException("a text's length runs past five bytes");
            byte b = ReadByte();
            length |= (b & 0x7f) << shift;
            if (b < 0x80)
                break;
        }
        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a text is not valid UTF-8");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > m_Body.Length - m_At)
            throw new InvalidDataException("a length runs past the end of the file");
        var taken = m_Body.Slice(m_At, count);
        m_At += count;
        return taken;
    }
}
