namespace Korvalis.Levels;

/// <summary>Writes the body of a level code: unsigned numbers in 7-bit groups, texts with their length, and cells packed in as few bits as the palette needs.</summary>
internal sealed class CodeWriter
{
    private readonly List<byte> m_Bytes = [];
    private int m_Bits;
    private int m_BitCount;

    public void Number(int value)
    {
        Flush();
        uint v = (uint)value;
        while (v >= 0x80)
        {
            m_Bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        m_Bytes.Add((byte)v);
    }

    public void Text(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Number(bytes.Length);
        m_Bytes.AddRange(bytes);
    }

    /// <summary>Appends the low <paramref name="width"/> bits of <paramref name="value"/>; the bits fill bytes from the high end.</summary>
    public void Bits(int value, int width)
    {
        for (int i = width - 1; i >= 0; i--)
        {
            m_Bits = (m_Bits << 1) | ((value >> i) & 1);
            if (++m_BitCount == 8)
            {
                m_Bytes.Add((byte)m_Bits);
                m_Bits = 0;
                m_BitCount = 0;
            }
        }
    }

    public byte[] ToArray()
    {
        Flush();
        return [.. m_Bytes];
    }

    private void Flush()
    {
        if (m_BitCount == 0)
            return;
        m_Bytes.Add((byte)(m_Bits << (8 - m_BitCount)));
        m_Bits = 0;
        m_BitCount = 0;
    }
}
