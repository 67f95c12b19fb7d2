/*
 * Duplicates an object tree in two passes. The first creates every object and component copy under
 * a switched-off root and records each original with its copy in a map; the second uses that map
 * to redirect the copies' fields. The passes can't be merged, because a field may refer to an
 * object that is copied later. The new root is then parented, placed and given the original's
 * active flag, which is the point where Awake can first run.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Korvalis.Engine.Objects;

/// <summary>
/// Copies a hierarchy of objects with their components. The copy is built inactive, its
/// references into the original hierarchy are rewired to the copies, and only then is it
/// switched on, so every Awake sees a complete, wired copy. Lists, arrays, dictionaries and
/// sets held in fields are copied (their references into the hierarchy rewired); any other
/// mutable state a component keeps should be made in its Awake.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3 position, bool usePosition)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new InvalidOperationException("Cannot instantiate a destroyed object.");

        // Compares keys by reference, so two originals that count as equal still lead to their own
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, map, components);
        foreach (var (source, copy) in components)
            Rewire(source, copy, map);

        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.CopyLocalFrom(original.Transform);
        if (usePosition)
            root.Transform.Position = position;
        // Must stay last: this call runs Awake and OnEnable through the whole copy if the parent
        // is active too. If the original is itself switched off, the flag doesn't change and the
        // copy stays asleep.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parentCopy, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var copy = new GameObject(parentCopy is null ? source.Name + "(Clone)" : source.Name) { Layer = source.Layer };
        if (parentCopy is null)
            copy.SetActive(false);
        else
        {
            copy.SetActiveSelfSilently(source.ActiveSelf);
            copy.Transform.SetParent(parentCopy.Transform, worldPositionStays: false);
            // Recomputes the hierarchy flag now that the parent is set. Under the inactive root it
            // becomes false even where the child's own flag is true, so AddExisting below wakes
            // nothing.
            copy.SetActiveSelfSilently(source.ActiveSelf);
        }
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            var c = component.ShallowCopy();
            map[component] = c;
            components.Add((component, c));
            copy.AddExisting(c);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy, map, components);
        return copy;
    }

    private static void Rewire(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            object? value = field.GetValue(source);
            if (value is null)
                continue;
            // Matches on the runtime type of the value, so a field declared as an interface or
            // base class is handled too. A reference to something outside the copied tree isn't in
            // the map and stays shared. Arrays must be tested before IList, which they also
            // implement.
            object? rewired = value switch
            {
                GameObject or Transform or Component => map.TryGetValue(value, out var m) ? m : value,
                Array array => CopyArray(array, map),
                IList list when IsGeneric(value, typeof(List<>)) => CopyList(list, value.GetType(), map),
                _ when IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(HashSet<>)) => Activator.CreateInstance(value.GetType(), value)!,
                _ => value,
            };
            // The shallow copy already holds the same reference as the source, so only a changed
            // value is written.
            if (!ReferenceEquals(rewired, value))
                field.SetValue(copy, rewired);
        }
    }

    private static bool IsGeneric(object value, Type definition)
    {
        var type = value.GetType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == definition;
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            object? item = copy.GetValue(i);
            if (item is not null && map.TryGetValue(item, out var m))
                copy.SetValue(m, i);
        }
        return copy;
    }

    private static IList CopyList(IList list, Type listType, Dictionary<object, object> map)
    {
        // Order, nulls and duplicates are kept; only items found in the map are exchanged, and the
        // source list isn't touched.
        var copy = (IList)Activator.CreateInstance(listType, list.Count)!;
        foreach (object? item in list)
            copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection doesn't return a base class's private fields, so each level is read
        // separately. Stopping at the engine's base classes keeps their state out: otherwise the
        // source's Routines list would be put back into a copy that ShallowCopy had just reset.
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Fields of the skipped kinds keep what the shallow copy gave them. A reference
                // inside a struct, or the target of a delegate, therefore still points at the
                // original.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
