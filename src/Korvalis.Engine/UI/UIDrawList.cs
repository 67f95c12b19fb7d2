using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.UI;

/// <summary>
/// The widgets of one root in drawing order: panels by depth, then each panel's widgets by
/// depth (hierarchy order breaks ties), each with the clip rectangle it is drawn in. Building
/// it also works out every widget's final colour. The same order decides which widget the
/// pointer hits: the last one drawn under it.
/// </summary>
internal sealed class UIDrawList
{
    private readonly List<Group> m_Groups = [];
    private readonly List<Group> m_GroupPool = [];
    private int m_Sequence;

    public List<Entry> Entries { get; } = [];

    public void Build(UIRoot root)
    {
        Entries.Clear();
        foreach (var g in m_Groups)
        {
            g.Widgets.Clear();
            m_GroupPool.Add(g);
        }
        m_Groups.Clear();
        m_Sequence = 0;
        Visit(root.GameObject, null, Color.White, null);
        m_Groups.Sort(static (a, b) => a.Panel.Depth != b.Panel.Depth ? a.Panel.Depth.CompareTo(b.Panel.Depth) : a.Order.CompareTo(b.Order));
        foreach (var g in m_Groups)
        {
            g.Widgets.Sort(static (a, b) => a.Widget.Depth != b.Widget.Depth ? a.Widget.Depth.CompareTo(b.Widget.Depth) : a.Order.CompareTo(b.Order));
            foreach (var (widget, _) in g.Widgets)
                Entries.Add(new Entry(widget, g.Clip));
        }
    }

    /// <summary>The top widget at a point in UI space that catches the pointer, or null.</summary>
    public UIWidget? HitTest(System.Numerics.Vector2 point)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var e = Entries[i];
            if (e.Clip is { } clip && !clip.Contains(point))
                continue;
            if (e.Widget.CatchesPointer && e.Widget.Contains(point))
                return e.Widget;
        }
        return null;
    }

    private void Visit(GameObject obj, Group? group, Color color, Rect? clip)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        var panel = obj.GetComponent<UIPanel>();
        if (panel is { Enabled: true })
        {
            color = color with { A = color.A * panel.Alpha };
            if (panel.Clipping)
                clip = clip is { } outer ? Intersect(outer, panel.WorldClipRect) : panel.WorldClipRect;
            group = NewGroup(panel, clip);
        }
        var widget = obj.GetComponent<UIWidget>();
        if (widget is { Enabled: true } && group is not null)
        {
            color *= widget.Color;
            widget.FinalColor = color;
            widget.Panel = group.Panel;
            group.Widgets.Add((widget, m_Sequence++));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, group, color, clip);
    }

    private Group NewGroup(UIPanel panel, Rect? clip)
    {
        Group g;
        if (m_GroupPool.Count > 0)
        {
            g = m_GroupPool[^1];
            m_GroupPool.RemoveAt(m_GroupPool.Count - 1);
        }
        else
        {
            g = new Group();
        }
        g.Panel = panel;
        g.Clip = clip;
        g.Order = m_Sequence++;
        m_Groups.Add(g);
        return g;
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.FromMinMax(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Max(MathF.Max(a.XMin, b.XMin), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.YMin, b.YMin), MathF.Min(a.YMax, b.YMax)));

    internal readonly record struct Entry(UIWidget Widget, Rect? Clip);

    private sealed class Group
    {
        public UIPanel Panel { get; set; } = null!;

        public Rect? Clip { get; set; }

        public int Order { get; set; }

        public List<(UIWidget Widget, int Order)> Widgets { get; } = [];
    }
}
