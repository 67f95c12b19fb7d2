/*
 * Decodes a byte array front to back through one shared cursor: a byte index plus a bit offset
 * within that byte. Bits may stop in the middle of a byte; Number, and Text through it, first call
 * Align to get back to a whole byte. The data carries no tags, so callers must read values in the
 * order and with the bit widths they were written in.
 */
namespace Korvalis.Levels;

/// <summary>
/// Reads what <see cref="CodeWriter"/> wrote. Reading past the end, a number of more than
/// 31 bits or a text that is not UTF-8 throws <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class CodeReader(byte[] bytes)
{
    private int m_Position;
    private int m_BitPosition;

    /// <summary>
    /// Stays false while the last byte is only partly read, until Align steps past it.
    /// </summary>
    public bool AtEnd => m_Position == bytes.Length;

    public int Number()
    {
        Align();
        int value = 0;
        for (int shift = 0; shift < 32; shift += 7)
        {
            byte b = Next();
            value |= (b & 0x7F) << shift;
            // Lowest seven bits come first: AC 02 gives 44 + (2 << 7) = 300. A fifth byte may add
            // only bits 28 to 30, so it must be below 8.
            if ((b & 0x80) == 0)
                return value >= 0 && (shift < 28 || b < 0x08) ? value : throw new InvalidDataException("A number is out of range.");
        }
        throw new InvalidDataException("A number is out of range.");
    }

    public string Text(int maxBytes)
    {
        int length = Number();
        // Subtracting avoids the overflow that m_Position + length could hit with a huge length.
        if (length > maxBytes || length > bytes.Length - m_Position)
            throw new InvalidDataException("A text is too long.");
        var text = new System.Text.UTF8Encoding(false, true);
        try
        {
            return text.GetString(bytes, m_Position, length);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("A text is not UTF-8.", e);
        }
        finally
        {
            m_Position += length;
        }
    }

    public int Bits(int width)
    {
        int value = 0;
        for (int i = 0; i < width; i++)
        {
            if (m_Position >= bytes.Length)
                throw new InvalidDataException("The cells end early.");
            int bit = (bytes[m_Position] >> (7 - m_BitPosition)) & 1;
            value = (value << 1) | bit;
            if (++m_BitPosition == 8)
            {
                m_BitPosition = 0;
                m_Position++;
            }
        }
        return value;
    }

    /// <summary>Moves to the next whole byte; the bits skipped must be zero, as the writer leaves them.</summary>
    public void Align()
    {
        if (m_BitPosition == 0)
            return;
        // At bit offset 3 the mask is 0x1F, the five unread bits.
        if ((bytes[m_Position] & (0xFF >> m_BitPosition)) != 0)
            throw new InvalidDataException("The cells carry stray bits.");
        m_BitPosition = 0;
        m_Position++;
    }

    private byte Next() => m_Position < bytes.Length ? bytes[m_Position++] : throw new InvalidDataException("The code ends early.");
}
