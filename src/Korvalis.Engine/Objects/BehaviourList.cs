namespace Korvalis.Engine.Objects;

/// <summary>
/// The behaviours that receive one per-frame call, in the order they were enabled.
/// Removal during iteration leaves a hole that is compacted after the pass, so a pass
/// never allocates and never skips or repeats an entry.
/// </summary>
internal sealed class BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
{
    private Behaviour?[] m_Items = new Behaviour?[64];
    private int m_Count;
    private int m_Holes;
    private int m_Iterating;

    public int Count => m_Count - m_Holes;

    public void Add(Behaviour b)
    {
        if (getSlot(b) >= 0)
            return;
        if (m_Count == m_Items.Length)
            Array.Resize(ref m_Items, m_Items.Length * 2);
        setSlot(b, m_Count);
        m_Items[m_Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0)
            return;
        m_Items[slot] = null;
        setSlot(b, -1);
        m_Holes++;
        if (m_Iterating == 0)
            Compact();
    }

    /// <summary>Calls the action for every entry present when the pass began and still present when reached.</summary>
    public void ForEach(Action<Behaviour> action)
    {
        m_Iterating++;
        try
        {
            int count = m_Count;
            for (int i = 0; i < count; i++)
            {
                var b = m_Items[i];
                if (b is not null)
                    action(b);
            }
        }
        finally
        {
            m_Iterating--;
            if (m_Iterating == 0 && m_Holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var b = m_Items[read];
            if (b is null)
                continue;
            if (write != read)
            {
                m_Items[write] = b;
                setSlot(b, write);
            }
            write++;
        }
        Array.Clear(m_Items, write, m_Count - write);
        m_Count = write;
        m_Holes = 0;
    }
}
