using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Objects;

/// <summary>
/// Position, z rotation and scale of a scene object relative to its parent, and the
/// hierarchy of children. World values are derived on demand and cached until the
/// transform or one of its ancestors changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_Children = [];
    private Transform? m_Parent;
    private Vector3 m_LocalPosition;
    private float m_LocalRotation;
    private Vector3 m_LocalScale = Vector3.One;
    private bool m_Dirty = true;

    /// <summary>Counts the times the world position, rotation or scale may have changed since it was last worked out: equal counts mean the same world values.</summary>
    internal int Changes { get; private set; }
    private Vector3 m_WorldPosition;
    private float m_WorldRotation;
    private Vector3 m_WorldScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent => m_Parent;

    public Transform Root => m_Parent?.Root ?? this;

    public int ChildCount => m_Children.Count;

    public IReadOnlyList<Transform> Children => m_Children;

    public Transform GetChild(int index) => m_Children[index];

    public int GetSiblingIndex() => m_Parent?.m_Children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (m_Parent is null)
            return;
        // Removing first makes Count cover the other siblings only: with three children, index 5
        // is clamped to 2, the end of the list. In the same way int.MaxValue becomes the last
        // place.
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return m_WorldPosition;
        }
        set => LocalPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation about z in degrees, in world space.</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return m_WorldRotation;
        }
        // Angles add up the hierarchy and are not wrapped: a parent at 350 with a local 20 reads
        // back as 370.
        set => LocalRotation = m_Parent is null ? value : value - m_Parent.Rotation;
    }

    /// <summary>Scale in world space (the product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return m_WorldScale;
        }
    }

    /// <summary>Turns a point in this transform's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Apply(m_WorldPosition, m_WorldRotation, m_WorldScale, local);
    }

    /// <summary>Turns a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes Apply in reverse order. With position (10, 0), rotation 90 and scale 2, world
        // (10, 4) gives d = (0, 4), turned back to (4, 0) and divided to (2, 0).
        Vector3 d = world - m_WorldPosition;
        float rad = -m_WorldRotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x = (d.X * cos) - (d.Y * sin);
        float y = (d.X * sin) + (d.Y * cos);
        return new Vector3(Div(x, m_WorldScale.X), Div(y, m_WorldScale.Y), Div(d.Z, m_WorldScale.Z));
    }

    /// <summary>Moves this transform under a new parent (or to the root when null).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world position, rotation and scale rather than the local ones.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent)
            return;
        // Walks up from the new parent before anything changes; a loop in the hierarchy would make
        // Root and Refresh recurse without end.
        for (var p = parent; p is not null; p = p.m_Parent)
        {
            if (p == this)
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own children.");
        }
        if (parent is not null && parent.GameObject.IsTemplate != GameObject.IsTemplate)
            throw new InvalidOperationException("Template objects and scene objects cannot be parented to each other.");

        // Read while the old parent is still linked, since Refresh composes through m_Parent.
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                m_LocalPosition = worldPos;
                m_LocalRotation = worldRot;
                m_LocalScale = worldScale;
            }
            else
            {
                m_LocalPosition = parent.InverseTransformPoint(worldPos);
                m_LocalRotation = worldRot - parent.Rotation;
                // A world scale of 6 under a parent scale of 3 becomes a local 2.
                Vector3 ps = parent.LossyScale;
                m_LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, as they now compose with a different parent.
        MarkDirty();
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Finds a descendant by name or by a path of names such as "a/b".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            // For "a/b" the first pass looks up "a" and moves start to 2; the second finds no
            // slash and returns the lookup of "b". A trailing slash causes one more lookup, for an
            // empty name.
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            current = current.FindChild(path.AsSpan(start, end - start));
            if (slash < 0)
                return current;
            start = slash + 1;
        }
        return current;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        // Looks at direct children in sibling order, so the first of several equal names wins;
        // case matters.
        foreach (var child in m_Children)
        {
            if (name.SequenceEqual(child.Name))
                return child;
        }
        return null;
    }

    /// <summary>
    /// Keeps the local values, which then serve as world values, and unlike SetParent does not call
    /// OnParentChanged.
    /// </summary>
    internal void DetachFromParent()
    {
        m_Parent?.m_Children.Remove(this);
        m_Parent = null;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (m_Dirty)
            return;
        m_Dirty = true;
        Changes++;
        foreach (var child in m_Children)
            child.MarkDirty();
    }

    private void Refresh()
    {
        if (!m_Dirty)
            return;
        if (m_Parent is null)
        {
            m_WorldPosition = m_LocalPosition;
            m_WorldRotation = m_LocalRotation;
            m_WorldScale = m_LocalScale;
        }
        else
        {
            // The parent's cached fields are read directly below, so they must be current; this
            // also keeps a clean transform from having a dirty ancestor.
            m_Parent.Refresh();
            m_WorldPosition = Apply(m_Parent.m_WorldPosition, m_Parent.m_WorldRotation, m_Parent.m_WorldScale, m_LocalPosition);
            m_WorldRotation = m_Parent.m_WorldRotation + m_LocalRotation;
            m_WorldScale = m_Parent.m_WorldScale * m_LocalScale;
        }
        m_Dirty = false;
    }

    /// <summary>
    /// Scales, then turns about z, then moves; z itself is scaled and moved but not turned.
    /// </summary>
    private static Vector3 Apply(Vector3 origin, float rotation, Vector3 scale, Vector3 local)
    {
        float x = local.X * scale.X, y = local.Y * scale.Y;
        if (rotation != 0f)
        {
            float rad = rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            (x, y) = ((x * cos) - (y * sin), (x * sin) + (y * cos));
        }
        return new Vector3(origin.X + x, origin.Y + y, origin.Z + (local.Z * scale.Z));
    }

    /// <summary>
    /// Yields 0 on an axis of zero scale, where dividing would give infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
