using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// A tree kept in SQLite as one row per leaf (path, JSON scalar): the embedded database's
/// nodes and the server client's view of the record share this layout and these queries.
/// </summary>
internal static class LeafRows
{
    /// <summary>Sets <paramref name="command"/> to <paramref name="head"/> limited to the rows at or below <paramref name="path"/>.</summary>
    public static void SelectSubtree(SqliteCommand command, string head, string path)
    {
        if (path.Length == 0)
        {
            command.CommandText = head;
            return;
        }
        // Every path below p starts with "p/", so it sorts from "p/" up to (not including) "p0".
        command.CommandText = head + " WHERE path = $p OR (path >= $lo AND path < $hi)";
        command.Parameters.AddWithValue("$p", path);
        command.Parameters.AddWithValue("$lo", path + "/");
        command.Parameters.AddWithValue("$hi", path + "0");
    }

    /// <summary>Assembles the value at <paramref name="path"/> from the rows that <paramref name="select"/> (path, value) reads.</summary>
    public static object? ReadTree(SqliteConnection connection, string select, string path)
    {
        using var command = connection.CreateCommand();
        SelectSubtree(command, select, path);
        using var reader = command.ExecuteReader();
        object? tree = null;
        while (reader.Read())
        {
            if (AddRow(ref tree, path, reader.GetString(0), reader.GetString(1)))
                break;
        }
        return tree;
    }

    /// <summary>
    /// Adds one row (path, JSON scalar) of the subtree at <paramref name="path"/> to the value
    /// being assembled; true when the row is the leaf at the path itself, which is then the
    /// whole value.
    /// </summary>
    public static bool AddRow(ref object? tree, string path, string leafPath, string json)
    {
        object leaf = TreeValue.DecodeScalar(json);
        if (leafPath == path)
        {
            tree = leaf;
            return true;
        }
        string relative = path.Length == 0 ? leafPath : leafPath[(path.Length + 1)..];
        tree = TreeValue.Insert(tree, relative.Split('/'), 0, leaf);
        return false;
    }
}
