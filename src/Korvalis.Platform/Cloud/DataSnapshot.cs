using System.Collections.ObjectModel;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// What a one-shot read of a database path gave: the value at that path (a leaf, or a node
/// whose children come in the database's key order), or nothing when the path does not exist.
/// </summary>
public sealed class DataSnapshot
{
    private readonly object? m_Tree;

    internal DataSnapshot(string path, object? tree)
    {
        Path = path;
        Key = DatabasePath.LastKey(path);
        m_Tree = tree;
    }

    /// <summary>The path that was read, without slashes at either end ("" for the root).</summary>
    public string Path { get; }

    /// <summary>The last key of the path; null for the root.</summary>
    public string? Key { get; }

    public bool Exists => m_Tree is not null;

    /// <summary>A long, double, bool or string for a leaf; a read-only dictionary (key order) for a node; null when absent.</summary>
    public object? Value => Export(m_Tree);

    public bool HasChildren => m_Tree is SortedDictionary<string, object>;

    public int ChildrenCount => m_Tree is SortedDictionary<string, object> node ? node.Count : 0;

    /// <summary>The children, integer-like keys first in numeric order, then the others by text.</summary>
    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (m_Tree is not SortedDictionary<string, object> node)
                yield break;
            foreach (var (key, child) in node)
                yield return new DataSnapshot(Path.Length == 0 ? key : Path + "/" + key, child);
        }
    }

    /// <summary>The snapshot of a child path ("a" or "a/b"); one that does not exist when absent.</summary>
    public DataSnapshot Child(string path)
    {
        var keys = DatabasePath.Split(path);
        object? tree = m_Tree;
        foreach (var key in keys)
            tree = tree is SortedDictionary<string, object> node && node.TryGetValue(key, out var child) ? child : null;
        return new DataSnapshot(DatabasePath.Combine(Path, path), tree);
    }

    public bool HasChild(string path) => Child(path).Exists;

    /// <summary>The value as JSON text ("null" when absent).</summary>
    public string GetRawJsonValue(bool indented = false) => TreeValue.ToJson(m_Tree, indented);

    /// <summary>A snapshot of JSON text as if it had been read at <paramref name="path"/> (shipped defaults, caches).</summary>
    public static DataSnapshot FromJson(string path, string json) => new(DatabasePath.Normalize(path), TreeValue.Parse(json));

    private static object? Export(object? tree)
    {
        if (tree is not SortedDictionary<string, object> node)
            return tree;
        var copy = new Dictionary<string, object?>(node.Count);
        foreach (var (key, child) in node)
            copy[key] = Export(child);
        return new ReadOnlyDictionary<string, object?>(copy);
    }
}
