using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Tweens;

/// <summary>
/// Shakes a vector about the value it had when the shake started: it visits
/// <c>vibrato × duration</c> random points, each turned about 180° from the last plus up to
/// <c>randomness</c> degrees either way, at most <c>strength</c> away on each axis, shrinking
/// towards the end when the shake fades out, and ends exactly at the starting value.
/// </summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> m_Getter;
    private readonly Action<Vector3> m_Setter;
    private readonly Vector3 m_Strength;
    private readonly float m_Randomness;
    private readonly bool m_FadeOut;
    private readonly Random m_Random;
    private readonly Vector3[] m_Points;
    private Vector3 m_Origin;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Strength = strength;
        m_Randomness = Mathf.Clamp(randomness, 0f, 180f);
        m_FadeOut = fadeOut;
        m_Random = new Random(seed);
        m_Points = new Vector3[Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration))];
    }

    /// <summary>The value the shake swings about and returns to.</summary>
    public Vector3 Origin => m_Origin;

    protected override void OnStarted()
    {
        m_Origin = m_Getter();
        int n = m_Points.Length;
        float angle = (float)(m_Random.NextDouble() * 360.0);
        for (int i = 0; i < n - 1; i++)
        {
            float amplitude = m_FadeOut ? 1f - ((float)i / (n - 1)) : 1f;
            float rad = angle * Mathf.Deg2Rad;
            float z = (float)((m_Random.NextDouble() * 2.0) - 1.0);
            m_Points[i] = m_Origin + (new Vector3(MathF.Cos(rad), MathF.Sin(rad), z) * m_Strength * amplitude);
            angle += 180f + (float)(((m_Random.NextDouble() * 2.0) - 1.0) * m_Randomness);
        }
        m_Points[n - 1] = m_Origin;
    }

    protected override void Apply(long cycle, float fraction)
    {
        float p = Easing.Evaluate(Ease, fraction) * m_Points.Length;
        int i = Math.Clamp((int)MathF.Floor(p), 0, m_Points.Length - 1);
        Vector3 from = i == 0 ? m_Origin : m_Points[i - 1];
        m_Setter(fraction >= 1f ? m_Origin : Vector3.Lerp(from, m_Points[i], Mathf.Clamp01(p - i)));
    }
}
