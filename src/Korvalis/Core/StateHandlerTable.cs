using System.Collections;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Physics;

namespace Korvalis.Core;

/// <summary>
/// The handlers a state machine offers, by full name: the state's enumerator name followed
/// by a handler root ("IntroStateEnter"). Names not registered fall back to the defaults.
/// </summary>
public sealed class StateHandlerTable
{
    private readonly Dictionary<string, Delegate> m_Handlers = new(StringComparer.Ordinal);

    public int Count => m_Handlers.Count;

    /// <summary>A per-frame, per-step, pointer or layout handler.</summary>
    public void Add(string name, Action handler) => AddHandler(name, handler);

    /// <summary>An enter, exit or per-frame routine factory.</summary>
    public void Add(string name, Func<IEnumerator> routine) => AddHandler(name, routine);

    /// <summary>A trigger handler taking the other collider.</summary>
    public void Add(string name, Action<Component> trigger) => AddHandler(name, trigger);

    /// <summary>A contact handler taking the contact record.</summary>
    public void Add(string name, Action<Collision2D> contact) => AddHandler(name, contact);

    public bool TryGet(string name, out Delegate handler) => m_Handlers.TryGetValue(name, out handler!);

    private void AddHandler(string name, Delegate handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!m_Handlers.TryAdd(name, handler))
            throw new ArgumentException("The state handler '" + name + "' is registered twice.", nameof(name));
    }
}
