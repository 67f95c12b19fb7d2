namespace Korvalis.Engine.Tweens;

/// <summary>
/// A tween of one value from where it is when the tween starts to an end value, read and
/// written through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly Func<T, T, float, T> m_Lerp;
    private T m_Start;
    private T m_End;
    private bool m_HasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = end;
        m_Lerp = lerp;
        m_Start = end;
    }

    public T StartValue => m_Start;

    public T EndValue => m_End;

    /// <summary>Starts from <paramref name="from"/> rather than from the value the getter reads.</summary>
    public Tweener<T> From(T from)
    {
        m_Start = from;
        m_HasFrom = true;
        return this;
    }

    /// <summary>Changes the end value; a running tween heads for it from its start value.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        m_End = end;
        return this;
    }

    protected override void OnStarted()
    {
        if (!m_HasFrom)
            m_Start = m_Getter();
    }

    protected override void Apply(long cycle, float fraction)
    {
        float eased = EasedProgress(cycle, fraction);
        if (LoopType == LoopType.Incremental)
            eased += cycle;
        m_Setter(m_Lerp(m_Start, m_End, eased));
    }
}
