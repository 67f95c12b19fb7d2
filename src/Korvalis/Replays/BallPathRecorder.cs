using System.Numerics;

namespace Korvalis.Replays;

/// <summary>
/// Writes down where a run's first ball stood at the end of each frame, exactly, while it is
/// on the field. Each position is kept as its distance in float bits from the ball going on as
/// it last moved (a byte or two in straight flight), into a buffer that only grows and is kept
/// from run to run, so a frame allocates nothing once it has grown to a run's length.
/// </summary>
public sealed class BallPathRecorder
{
    private byte[] m_Buffer = new byte[16 * 1024];
    private int m_Length;
    private BallPathPredictor m_Guess;

    /// <summary>Positions written so far.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets everything written.</summary>
    public void Clear()
    {
        m_Length = 0;
        m_Guess = default;
        Count = 0;
    }

    /// <summary>The ball stood at <paramref name="at"/> at the end of the next frame.</summary>
    public void Add(Vector2 at)
    {
        if (m_Length + (2 * Varint.MaxBytes) > m_Buffer.Length)
            Array.Resize(ref m_Buffer, m_Buffer.Length * 2);
        var guess = m_Guess.Next;
        Varint.Write(m_Buffer, ref m_Length, BallPathPredictor.Residual(at.X, guess.X));
        Varint.Write(m_Buffer, ref m_Length, BallPathPredictor.Residual(at.Y, guess.Y));
        m_Guess.Saw(at);
        Count++;
    }

    /// <summary>A copy of what was written.</summary>
    public byte[] ToArray() => m_Buffer.AsSpan(0, m_Length).ToArray();

    /// <summary>Reads back <paramref name="count"/> positions written by <see cref="Add"/>; null when the data does not hold them exactly.</summary>
    public static Vector2[]? Read(ReadOnlySpan<byte> data, int count)
    {
        if (count < 0 || count > data.Length / 2)
            return null;
        var path = new Vector2[count];
        var guess = default(BallPathPredictor);
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            var next = guess.Next;
            if (!Varint.TryRead(data, ref at, out uint rx) || !Varint.TryRead(data, ref at, out uint ry))
                return null;
            path[i] = new Vector2(BallPathPredictor.FromResidual(next.X, rx), BallPathPredictor.FromResidual(next.Y, ry));
            guess.Saw(path[i]);
        }
        return at == data.Length ? path : null;
    }
}
