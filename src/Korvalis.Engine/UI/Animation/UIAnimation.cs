using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Timing;
using Korvalis.Engine.Tweens;

namespace Korvalis.Engine.UI.Animation;

/// <summary>
/// Base of the animation components that scene content switches on and off: while enabled it
/// moves a factor from 0 to 1 over <see cref="duration"/> (after <see cref="delay"/>) and applies
/// it; switching it off freezes it where it is and switching it on again carries on.
/// Runs in real time unless <see cref="realTime"/> is cleared.
/// </summary>
public abstract class UIAnimation : Behaviour
{
    public float duration = 1f;
    public float delay;
    public UIAnimationStyle style = UIAnimationStyle.Loop;
    public Ease ease = Ease.Linear;
    public bool realTime = true;

    /// <summary>Runs when a <see cref="UIAnimationStyle.Once"/> animation reaches its end.</summary>
    public Action? onFinished;

    private float m_Elapsed;

    /// <summary>The last factor applied, before easing.</summary>
    public float Factor { get; private set; }

    /// <summary>Goes back to the start value and waits the delay again.</summary>
    public void ResetToBeginning()
    {
        m_Elapsed = 0f;
        Factor = 0f;
        Apply(Easing.Evaluate(ease, 0f));
    }

    /// <summary>Jumps to the animation's end value.</summary>
    public void Finish()
    {
        Factor = 1f;
        Apply(1f);
    }

    protected internal override void Update()
    {
        m_Elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = m_Elapsed - delay;
        if (t < 0f)
            return;
        float d = MathF.Max(duration, 1e-4f);
        float f;
        bool done = false;
        switch (style)
        {
            case UIAnimationStyle.Once:
                f = Mathf.Clamp01(t / d);
                done = t >= d;
                break;
            case UIAnimationStyle.PingPong:
                f = t / d % 2f;
                f = f > 1f ? 2f - f : f;
                break;
            default:
                f = t / d % 1f;
                break;
        }
        Factor = f;
        Apply(Easing.Evaluate(ease, f));
        if (done)
        {
            Enabled = false;
            onFinished?.Invoke();
        }
    }

    /// <summary>Shows the animation at an eased factor (0 start, 1 end; back eases overshoot).</summary>
    protected abstract void Apply(float factor);
}
