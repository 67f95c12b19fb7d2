namespace Korvalis.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks laid out on one time line. <see cref="Append"/> adds after
/// the end of what is there, <see cref="Join"/> starts with the last appended item, and
/// <see cref="Insert"/> starts at a given time. Tweens added to a sequence are driven by it
/// and run on its clock (game or real time).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> m_Items = [];
    private double m_End;
    private double m_LastStart;

    internal Sequence()
        : base(0f)
    {
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(m_End, tween);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(m_LastStart, tween);

    /// <summary>Adds a wait after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        m_LastStart = m_End;
        Grow(m_End + Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Adds a wait before everything, pushing every item back.</summary>
    public Sequence PrependInterval(float seconds)
    {
        double shift = Math.Max(0f, seconds);
        foreach (var item in m_Items)
            item.At += shift;
        m_LastStart += shift;
        Grow(m_End + shift);
        return this;
    }

    /// <summary>Runs a callback after everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(m_End, callback);

    /// <summary>Runs a callback at a time from the start of the sequence.</summary>
    public Sequence InsertCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_Items.Add(new Item(at, null, callback));
        Grow(at);
        return this;
    }

    /// <summary>Adds a tween that starts at a time from the start of the sequence.</summary>
    public Sequence Insert(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null)
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("An endless tween cannot be part of a sequence.");
        tween.Parent = this;
        m_Items.Add(new Item(at, tween, null));
        m_LastStart = at;
        Grow(at + tween.FullDuration);
        return this;
    }

    private void Grow(double end)
    {
        m_End = Math.Max(m_End, end);
        Duration = (float)m_End;
    }

    protected override void Apply(long cycle, float fraction)
    {
        double t = fraction >= 1f ? m_End : fraction * m_End;
        for (int i = 0; i < m_Items.Count; i++)
        {
            var item = m_Items[i];
            if (t < item.At - EndTolerance)
                continue;
            if (item.Tween is not null)
                item.Tween.Goto(Math.Min(t - item.At, item.Tween.FullDuration));
            else if (!item.Fired)
            {
                item.Fired = true;
                item.Callback!();
            }
        }
    }

    private sealed class Item(double at, Tween? tween, Action? callback)
    {
        public double At { get; set; } = at;

        public bool Fired { get; set; }

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;
    }
}
