namespace Korvalis.Replays;

/// <summary>
/// Reads the encoded frames of a replay one at a time. Each run of equal frames is a count
/// (a <see cref="Varint"/>), a flag byte (1: a new frame time follows, 2: a bar move follows, 4: the
/// ball was launched), then the values, little-endian.
/// </summary>
public sealed class ReplayFrames
{
    internal const byte NewTime = 1;
    internal const byte Move = 2;
    internal const byte Launch = 4;

    private readonly byte[] m_Data;
    private int m_Offset;
    private int m_Left;

    public ReplayFrames(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Data = data;
    }

    /// <summary>The frame time of the current frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>How far the bar moved along x in the current frame.</summary>
    public float MoveX { get; private set; }

    public bool Launched { get; private set; }

    /// <summary>Goes to the next frame; false when there is none or the data is cut short.</summary>
    public bool Next()
    {
        if (m_Left > 0)
        {
            m_Left--;
            return true;
        }
        if (m_Offset >= m_Data.Length)
            return false;
        if (!Varint.TryRead(m_Data, ref m_Offset, out uint count) || count is < 1 or > int.MaxValue || m_Offset >= m_Data.Length)
            return false;
        byte flags = m_Data[m_Offset++];
        if ((flags & NewTime) != 0)
        {
            if (!TryFloat(out float time))
                return false;
            FrameTime = time;
        }
        float move = 0f;
        if ((flags & Move) != 0 && !TryFloat(out move))
            return false;
        MoveX = move;
        Launched = (flags & Launch) != 0;
        m_Left = (int)count - 1;
        return true;
    }

    private bool TryFloat(out float value)
    {
        if (m_Offset + 4 > m_Data.Length)
        {
            value = 0f;
            return false;
        }
        value = BitConverter.Int32BitsToSingle(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(m_Data.AsSpan(m_Offset, 4)));
        m_Offset += 4;
        return true;
    }
}
