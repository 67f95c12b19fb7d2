/*
 * Turns linear progress into eased progress with stateless formulas. Evaluate selects the curve
 * and leaves the piecewise bounce to OutBounce. Tweens pass in a cycle's fraction and interpolate
 * by the result, which the back and elastic curves carry outside 0..1, so an interpolation that
 * clamps would flatten them.
 */
namespace Korvalis.Engine.Tweens;

/// <summary>The ease curves: each maps progress 0..1 to an eased value that starts at 0 and ends at 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // Both halves meet at 0.5 when t is 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.InBack:
                // Negative until t reaches s / (s + 1), about 0.63: t = 0.5 gives about -0.088.
                return ((s + 1f) * t * t * t) - (s * t * t);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + ((s + 1f) * u * u * u) + (s * u * u);
                }
            case Ease.InOutBack:
                {
                    const float s2 = s * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * (((s2 + 1f) * 2f * t) - s2) / 2f
                        : ((MathF.Pow((2f * t) - 2f, 2f) * (((s2 + 1f) * ((t * 2f) - 2f)) + s2)) + 2f) / 2f;
                }
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                // The guards pin the ends: at t = 1 the formula alone gives about 1.0005.
                return t <= 0f ? 0f : t >= 1f ? 1f : (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            default:
                // Linear and any value without a case pass through unchanged.
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n equals d squared, so each parabola reaches exactly 1 where the next begins, leaving no
        // jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        // Recentres on the last dip; t = 1 gives 0.015625 + 0.984375 = 1.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
