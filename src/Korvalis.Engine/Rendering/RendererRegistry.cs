namespace Korvalis.Engine.Rendering;

/// <summary>
/// The enabled renderers in drawing order (sorting order, then order of enabling) and the
/// enabled cameras. Disabling leaves a hole that the next frame compacts; the list is
/// re-sorted only when an order changed or a renderer joined below the last one, so a
/// steady frame neither sorts nor allocates.
/// </summary>
internal sealed class RendererRegistry
{
    private Renderer?[] m_Items = new Renderer?[256];
    private long[] m_Keys = new long[256];
    private int m_Count;
    private int m_Holes;
    private bool m_Unsorted;
    private int m_LastOrder = int.MinValue;
    private long m_NextSequence;
    private readonly List<Camera> m_Cameras = [];

    public int Count => m_Count;

    /// <summary>Enabled trails, which share a budget of points between them.</summary>
    public int TrailCount { get; private set; }

    /// <summary>Renderer at a position of the drawing order; null where one left since <see cref="Prepare"/>.</summary>
    public Renderer? this[int index] => m_Items[index];

    public void Add(Renderer r)
    {
        if (r.RenderSlot >= 0)
            return;
        if (m_Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
            Array.Resize(ref m_Keys, m_Items.Length);
        }
        if (m_NextSequence == uint.MaxValue)
        {
            // Sequences fit the low half of the sort key; renumbering keeps them there.
            Compact();
            Sort();
        }
        r.Sequence = m_NextSequence++;
        if (r.SortingOrder < m_LastOrder)
            m_Unsorted = true;
        else
            m_LastOrder = r.SortingOrder;
        r.RenderSlot = m_Count;
        m_Items[m_Count++] = r;
        if (r is TrailRenderer)
            TrailCount++;
    }

    public void Remove(Renderer r)
    {
        if (r.RenderSlot < 0)
            return;
        m_Items[r.RenderSlot] = null;
        r.RenderSlot = -1;
        m_Holes++;
        if (r is TrailRenderer)
            TrailCount--;
    }

    public void OrderChanged() => m_Unsorted = true;

    /// <summary>Closes the holes and restores the drawing order; call before walking the list.</summary>
    public void Prepare()
    {
        if (m_Holes > 0)
            Compact();
        if (m_Unsorted)
            Sort();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var r = m_Items[read];
            if (r is null)
                continue;
            m_Items[write] = r;
            r.RenderSlot = write;
            write++;
        }
        Array.Clear(m_Items, write, m_Count - write);
        m_Count = write;
        m_Holes = 0;
    }

    private void Sort()
    {
        for (int i = 0; i < m_Count; i++)
        {
            var r = m_Items[i]!;
            m_Keys[i] = ((long)r.SortingOrder << 32) | (uint)r.Sequence;
        }
        Array.Sort(m_Keys, m_Items, 0, m_Count);
        for (int i = 0; i < m_Count; i++)
        {
            var r = m_Items[i]!;
            r.RenderSlot = i;
            r.Sequence = i;
        }
        m_NextSequence = m_Count;
        m_LastOrder = m_Count > 0 ? m_Items[m_Count - 1]!.SortingOrder : int.MinValue;
        m_Unsorted = false;
    }

    public IReadOnlyList<Camera> Cameras => m_Cameras;

    public void AddCamera(Camera camera)
    {
        if (!m_Cameras.Contains(camera))
            m_Cameras.Add(camera);
    }

    public void RemoveCamera(Camera camera) => m_Cameras.Remove(camera);
}
