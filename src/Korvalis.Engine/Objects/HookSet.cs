using System.Collections.Concurrent;
using System.Reflection;

namespace Korvalis.Engine.Objects;

/// <summary>Which life-cycle hooks a behaviour class overrides, looked up once per class.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Focus = 16,
    Quit = 32,
    Contact = 64,
}

internal static class HookSet
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "Update"))
            hooks |= Hooks.Update;
        if (Overrides(t, "LateUpdate"))
            hooks |= Hooks.LateUpdate;
        if (Overrides(t, "FixedUpdate"))
            hooks |= Hooks.FixedUpdate;
        if (Overrides(t, "OnApplicationPause", typeof(bool)))
            hooks |= Hooks.Pause;
        if (Overrides(t, "OnApplicationFocus", typeof(bool)))
            hooks |= Hooks.Focus;
        if (Overrides(t, "OnApplicationQuit"))
            hooks |= Hooks.Quit;
        if (Overrides(t, "OnCollisionEnter2D", typeof(Physics.Collision2D)))
            hooks |= Hooks.Contact;
        return hooks;
    });

    /// <summary>Looks the hook up by its exact parameters, so a method of the same name with others is no hook (and no ambiguity).</summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, binder: null, parameters, modifiers: null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
