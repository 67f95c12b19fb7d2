namespace Korvalis.Engine.Rendering;

/// <summary>
/// The draw sources of the runtime, asked in order of <see cref="IDrawSource.DrawOrder"/>
/// (sources of equal order in the order added) to fill the frame each frame.
/// </summary>
public sealed class DrawSources
{
    private readonly List<IDrawSource> m_Sources = [];
    private bool m_Dirty;

    public int Count => m_Sources.Count;

    public void Add(IDrawSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (m_Sources.Contains(source))
            return;
        m_Sources.Add(source);
        m_Dirty = true;
    }

    public void Remove(IDrawSource source) => m_Sources.Remove(source);

    /// <summary>Call when a source's draw order changed.</summary>
    public void Reorder() => m_Dirty = true;

    public void Collect(DrawFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (m_Dirty)
        {
            Sort();
            m_Dirty = false;
        }
        frame.Begin();
        for (int i = 0; i < m_Sources.Count; i++)
            m_Sources[i].Collect(frame);
    }

    private void Sort()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < m_Sources.Count; i++)
        {
            var item = m_Sources[i];
            int j = i - 1;
            while (j >= 0 && m_Sources[j].DrawOrder > item.DrawOrder)
            {
                m_Sources[j + 1] = m_Sources[j];
                j--;
            }
            m_Sources[j + 1] = item;
        }
    }

    internal void Clear() => m_Sources.Clear();
}
