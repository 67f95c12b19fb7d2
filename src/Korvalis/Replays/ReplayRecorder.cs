using System.Buffers.Binary;

namespace Korvalis.Replays;

/// <summary>
/// Writes the frames of a run as <see cref="ReplayFrames"/> reads them: a frame is its frame
/// time, the bar's move and whether the ball was launched; equal frames in a row are one run.
/// A frame is only written when a different one follows, into a buffer that only grows and is
/// kept from run to run, so a frame allocates nothing once it has grown to a run's length.
/// </summary>
public sealed class ReplayRecorder
{
    private byte[] m_Buffer = new byte[16 * 1024];
    private int m_Length;
    private int m_RunCount;
    private float m_RunTime;
    private float m_RunMove;
    private bool m_RunLaunch;
    private float m_WrittenTime = float.NaN;
    private float m_Time;
    private float m_Move;
    private bool m_Launch;
    private bool m_Open;

    /// <summary>Frames finished so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Forgets everything recorded.</summary>
    public void Clear()
    {
        m_Length = 0;
        m_RunCount = 0;
        m_WrittenTime = float.NaN;
        m_Open = false;
        FrameCount = 0;
    }

    /// <summary>Finishes the frame before (if any) and opens one that lasted <paramref name="frameTime"/>.</summary>
    public void BeginFrame(float frameTime)
    {
        EndFrame();
        m_Time = frameTime;
        m_Move = 0f;
        m_Launch = false;
        m_Open = true;
    }

    /// <summary>The bar moved by <paramref name="dx"/> in the open frame.</summary>
    public void Moved(float dx)
    {
        if (m_Open)
            m_Move += dx;
    }

    /// <summary>The ball left the bar in the open frame.</summary>
    public void Launched()
    {
        if (m_Open)
            m_Launch = true;
    }

    /// <summary>Finishes the open frame and every run, and copies out what was recorded.</summary>
    public byte[] Finish()
    {
        EndFrame();
        Flush();
        return m_Buffer.AsSpan(0, m_Length).ToArray();
    }

    private void EndFrame()
    {
        if (!m_Open)
            return;
        m_Open = false;
        FrameCount++;
        if (m_RunCount > 0 && BitEqual(m_RunTime, m_Time) && BitEqual(m_RunMove, m_Move) && m_RunLaunch == m_Launch)
        {
            m_RunCount++;
            return;
        }
        Flush();
        m_RunCount = 1;
        m_RunTime = m_Time;
        m_RunMove = m_Move;
        m_RunLaunch = m_Launch;
    }

    private void Flush()
    {
        if (m_RunCount == 0)
            return;
        Reserve(Varint.MaxBytes + 1 + 4 + 4);
        Varint.Write(m_Buffer, ref m_Length, (uint)m_RunCount);
        byte flags = 0;
        bool newTime = !BitEqual(m_RunTime, m_WrittenTime);
        if (newTime)
            flags |= ReplayFrames.NewTime;
        if (m_RunMove != 0f)
            flags |= ReplayFrames.Move;
        if (m_RunLaunch)
            flags |= ReplayFrames.Launch;
        m_Buffer[m_Length++] = flags;
        if (newTime)
            WriteFloat(m_RunTime);
        if ((flags & ReplayFrames.Move) != 0)
            WriteFloat(m_RunMove);
        m_WrittenTime = m_RunTime;
        m_RunCount = 0;
    }

    private void WriteFloat(float value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(m_Buffer.AsSpan(m_Length, 4), BitConverter.SingleToInt32Bits(value));
        m_Length += 4;
    }

    private void Reserve(int bytes)
    {
        if (m_Length + bytes > m_Buffer.Length)
            Array.Resize(ref m_Buffer, m_Buffer.Length * 2);
    }

    private static bool BitEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
