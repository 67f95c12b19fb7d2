using System.Numerics;

namespace Korvalis.Replays;

/// <summary>
/// The guess a ball path is written against: the ball goes on as it last moved. The writer
/// keeps only how far each position is from the guess, in steps of the float's bits, and the
/// reader adds them back, so both must guess with the very same float operations; this one
/// type does it for both.
/// </summary>
internal struct BallPathPredictor
{
    private Vector2 m_Last;
    private Vector2 m_Step;

    /// <summary>Where the ball is guessed to stand next.</summary>
    public readonly Vector2 Next => new(m_Last.X + m_Step.X, m_Last.Y + m_Step.Y);

    /// <summary>The ball stood at <paramref name="at"/>; a frame in which it did not move keeps the step it last made.</summary>
    public void Saw(Vector2 at)
    {
        var step = new Vector2(at.X - m_Last.X, at.Y - m_Last.Y);
        if (step.X != 0f || step.Y != 0f)
            m_Step = step;
        m_Last = at;
    }

    /// <summary>How far <paramref name="actual"/> is from <paramref name="guess"/> in float bits, as a small unsigned number for small distances.</summary>
    public static uint Residual(float actual, float guess)
    {
        int r = unchecked(BitConverter.SingleToInt32Bits(actual) - BitConverter.SingleToInt32Bits(guess));
        return (uint)((r << 1) ^ (r >> 31));
    }

    /// <summary>The value <see cref="Residual"/> was taken of.</summary>
    public static float FromResidual(float guess, uint residual)
    {
        int r = (int)(residual >> 1) ^ -(int)(residual & 1);
        return BitConverter.Int32BitsToSingle(unchecked(BitConverter.SingleToInt32Bits(guess) + r));
    }
}
