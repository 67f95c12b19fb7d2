namespace Korvalis.Engine.Objects;

/// <summary>
/// A part of a scene object. Instancing a template copies every component field by field;
/// fields that refer to objects or components inside the copied hierarchy are rewired to
/// the copies, lists and arrays are copied, everything else is shared.
/// </summary>
public abstract class Component
{
    private GameObject? m_GameObject;

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Whether the component's object (or the component itself) has been destroyed.</summary>
    public bool IsDestroyed => m_GameObject is null || m_GameObject.IsDestroyed || Detached;

    internal bool Detached { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal void Attach(GameObject gameObject) => m_GameObject = gameObject;

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.m_GameObject = null;
        copy.Detached = false;
        copy.ResetEngineState();
        return copy;
    }

    /// <summary>Clears what the engine keeps per instance after a field-by-field copy.</summary>
    private protected virtual void ResetEngineState()
    {
    }
}
