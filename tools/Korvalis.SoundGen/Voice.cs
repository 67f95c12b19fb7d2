namespace Korvalis.SoundGen;

/// <summary>
/// A sound buffer and the few instruments the effects are made of: tones built from a handful
/// of harmonics under an attack and exponential decay, with an optional pitch glide. A looping
/// buffer wraps what rings past its end round to its start, so the loop has no seam.
/// </summary>
public sealed class Voice
{
    public const int SampleRate = 44100;

    private readonly double[] m_Samples;
    private readonly bool m_Loop;

    public Voice(double seconds, int rate = SampleRate, bool loop = false)
    {
        Rate = rate;
        m_Loop = loop;
        m_Samples = new double[(int)Math.Round(seconds * rate)];
    }

    /// <summary>Samples a second.</summary>
    public int Rate { get; }

    public int Length => m_Samples.Length;

    public double this[int i] => m_Samples[i];

    /// <summary>Harmonic weights of the timbres.</summary>
    public static readonly double[] Sine = [1.0];
    public static readonly double[] Bell = [1.0, 0.0, 0.0, 0.25, 0.0, 0.0, 0.0, 0.0, 0.04];
    public static readonly double[] SoftSquare = [1.0, 0.0, 0.22, 0.0, 0.07, 0.0, 0.025];
    public static readonly double[] Mellow = [1.0, 0.35, 0.12, 0.05];

    /// <summary>
    /// Adds a tone at start seconds: frequency glides exponentially from freq × glide to freq over
    /// the first 30 ms; the envelope rises over attack seconds, then decays by e every decay seconds,
    /// and is cut to zero smoothly at length seconds.
    /// </summary>
    public void Tone(double start, double freq, double length, double gain, double[] harmonics,
        double attack = 0.002, double decay = 0.1, double glide = 1.0, double vibrato = 0.0)
    {
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Round(length * Rate);
        double phase = 0.0;
        for (int n = 0; n < count && (m_Loop || first + n < m_Samples.Length); n++)
        {
            double t = n / (double)Rate;
            double f = freq * (1.0 + ((glide - 1.0) * Math.Exp(-t / 0.03)));
            if (vibrato > 0)
                f *= 1.0 + (vibrato * Math.Sin(2 * Math.PI * 6.0 * t));
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1.0, t / attack) * Math.Exp(-t / decay) * Tail(t, length);
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                if (harmonics[h] != 0)
                    v += harmonics[h] * Math.Sin((h + 1) * phase);
            }
            m_Samples[(first + n) % m_Samples.Length] += gain * env * v;
        }
    }

    /// <summary>Scales the buffer so that its loudest 50 ms has the given RMS level.</summary>
    public void Normalize(double targetRms)
    {
        double loudest = LoudestWindowRms(0.05);
        if (loudest <= 0)
            return;
        double k = targetRms / loudest;
        for (int i = 0; i < m_Samples.Length; i++)
            m_Samples[i] *= k;
    }

    public double LoudestWindowRms(double window)
    {
        int w = Math.Min(m_Samples.Length, (int)(window * Rate));
        double sum = 0, best = 0;
        for (int i = 0; i < m_Samples.Length; i++)
        {
            sum += m_Samples[i] * m_Samples[i];
            if (i >= w)
                sum -= m_Samples[i - w] * m_Samples[i - w];
            if (i >= w - 1)
                best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / w);
    }

    public double Peak() => m_Samples.Length == 0 ? 0 : m_Samples.Max(Math.Abs);

    /// <summary>The RMS level of the whole buffer.</summary>
    public double Rms() => m_Samples.Length == 0 ? 0 : Math.Sqrt(m_Samples.Sum(static x => x * x) / m_Samples.Length);

    /// <summary>Scales the whole buffer by a factor.</summary>
    public void Scale(double k)
    {
        for (int i = 0; i < m_Samples.Length; i++)
            m_Samples[i] *= k;
    }

    /// <summary>A 6 ms raised-cosine fade to zero at the end of a note, so no note ends in a click.</summary>
    private static double Tail(double t, double length)
    {
        const double fade = 0.006;
        double left = length - t;
        return left >= fade ? 1.0 : 0.5 - (0.5 * Math.Cos(Math.PI * Math.Max(0, left) / fade));
    }
}
