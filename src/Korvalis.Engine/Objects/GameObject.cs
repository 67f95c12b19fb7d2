using System.Buffers;
using System.Numerics;

namespace Korvalis.Engine.Objects;

/// <summary>
/// A scene object: a name, a transform, a layer, an active flag and components.
/// Objects made while a template factory runs are templates: they take part in no life
/// cycle and only serve as the original that <see cref="Instantiate(GameObject, Vector3, Transform?)"/> copies.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> m_Components = [];
    private bool m_ActiveSelf = true;
    private int m_Layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = Runtime.Current.Templates.Building;
        if (!IsTemplate)
            Runtime.Current.Lifecycle.AddRoot(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>A number from 0 to 31 that physics uses to filter contacts.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            Physics.Physics2D.CheckLayer(value);
            m_Layer = value;
        }
    }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>A template: not in any scene, never updated.</summary>
    public bool IsTemplate { get; }

    /// <summary>Destroyed at the end of a frame; the object is gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object (as a root) survives scene loads.</summary>
    public bool KeepAcrossScenes { get; internal set; }

    public IReadOnlyList<Component> Components => m_Components;

    /// <summary>Adds a new component of type T; its Awake and OnEnable run now when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    internal void AddExisting(Component component)
    {
        component.Attach(this);
        m_Components.Add(component);
        if (component is Behaviour behaviour && !IsTemplate && ActiveInHierarchy)
            Runtime.Current.Lifecycle.Activate(behaviour);
    }

    internal void RemoveComponent(Component component)
    {
        m_Components.Remove(component);
        component.Detached = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
                return;
            foreach (var c in o.m_Components)
            {
                if (c is T t)
                    into.Add(t);
            }
            foreach (var child in o.Transform.Children)
                Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>Switches the object on or off; OnEnable and OnDisable run now for the whole subtree.</summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value)
            return;
        bool was = ActiveInHierarchy;
        m_ActiveSelf = value;
        RefreshActive(was);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (!IsTemplate)
            Runtime.Current.Lifecycle.OnParentChanged(this);
        RefreshActive(wasActive);
    }

    private void RefreshActive(bool was)
    {
        bool now = m_ActiveSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now == was && now == ActiveInHierarchy)
            return;
        SetHierarchyActive(now);
    }

    private void SetHierarchyActive(bool active)
    {
        if (ActiveInHierarchy == active)
            return;
        ActiveInHierarchy = active;
        // Callbacks may add components or reparent children: walk copies, in rented buffers
        // so that switching pooled objects on and off allocates nothing.
        if (!IsTemplate && !IsDestroyed && m_Components.Count > 0)
        {
            int count = m_Components.Count;
            var components = ArrayPool<Component>.Shared.Rent(count);
            m_Components.CopyTo(components);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (components[i] is Behaviour b)
                    {
                        if (active)
                            Runtime.Current.Lifecycle.Activate(b);
                        else
                            Runtime.Current.Lifecycle.Deactivate(b);
                    }
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        int childCount = Transform.ChildCount;
        if (childCount == 0)
            return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++)
            children[i] = Transform.GetChild(i);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                var child = children[i].GameObject;
                if (child.m_ActiveSelf && child.Transform.Parent == Transform)
                    child.SetHierarchyActive(active);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    internal void SetActiveSelfSilently(bool value)
    {
        m_ActiveSelf = value;
        ActiveInHierarchy = value && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        if (obj.IsTemplate)
            throw new InvalidOperationException("Templates are not destroyed; they belong to the resource registry.");
        Runtime.Current.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        Runtime.Current.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Marks a root object (and so its children) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Root.GameObject.KeepAcrossScenes = true;
    }

    /// <summary>Copies an object or template with its whole hierarchy, components and wiring.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null)
    {
        var copy = Cloner.Clone(original, parent, position, usePosition: true);
        return copy;
    }

    /// <summary>Copies an object or template, keeping its local position under the new parent.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent, Vector3.Zero, usePosition: false);

    /// <summary>Finds an active object anywhere in the scene by name, or by a path from a root such as "ui/top".</summary>
    public static GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var root in Runtime.Current.Lifecycle.Roots)
        {
            if (!root.ActiveInHierarchy || root.IsDestroyed)
                continue;
            if (root.Name == rootName)
            {
                var t = slash < 0 ? root.Transform : root.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy)
                    return t.GameObject;
            }
        }
        if (slash >= 0)
            return null;
        foreach (var root in Runtime.Current.Lifecycle.Roots)
        {
            var found = FindDeep(root, nameOrPath);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindDeep(child.GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene, including inactive objects when asked.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.Current.Lifecycle.Roots)
        {
            if (!root.IsDestroyed)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return list;
    }

    public override string ToString() => Name;
}
