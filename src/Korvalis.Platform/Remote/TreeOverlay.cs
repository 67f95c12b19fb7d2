using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Remote;

/// <summary>Lays a write (a value set at a path) over a tree read at another path, as the database would after the write.</summary>
internal static class TreeOverlay
{
    public static object? Apply(object? tree, string readPath, string writePath, object? value)
    {
        if (writePath == readPath)
            return value;
        if (readPath.Length == 0 || writePath.StartsWith(readPath + "/", StringComparison.Ordinal))
        {
            string relative = readPath.Length == 0 ? writePath : writePath[(readPath.Length + 1)..];
            return Set(tree, relative.Split('/'), 0, value);
        }
        if (writePath.Length == 0 || readPath.StartsWith(writePath + "/", StringComparison.Ordinal))
        {
            string relative = writePath.Length == 0 ? readPath : readPath[(writePath.Length + 1)..];
            object? below = value;
            foreach (var key in relative.Split('/'))
                below = below is SortedDictionary<string, object> node && node.TryGetValue(key, out var child) ? child : null;
            return below;
        }
        return tree;
    }

    // A node left without children is no node at all, as in the database.
    private static object? Set(object? tree, string[] keys, int from, object? value)
    {
        if (from == keys.Length)
            return value;
        var node = tree as SortedDictionary<string, object> ?? TreeValue.NewNode();
        node.TryGetValue(keys[from], out var child);
        var updated = Set(child, keys, from + 1, value);
        if (updated is null)
            node.Remove(keys[from]);
        else
            node[keys[from]] = updated;
        return node.Count == 0 ? null : node;
    }
}
