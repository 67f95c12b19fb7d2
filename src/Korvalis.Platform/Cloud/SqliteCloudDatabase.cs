using Korvalis.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// The embedded realtime database: the tree kept in the platform's SQLite file, one row per
/// leaf path, so that a read of "shop" assembles the subtree and a write of
/// "users/ID/clearlevel/3" touches one row. All work runs in order on one worker thread.
/// </summary>
public sealed class SqliteCloudDatabase : ICloudDatabase, IDisposable
{
    private readonly SqliteWorker m_Worker;

    /// <summary>Opens (or creates) the database in <paramref name="file"/>.</summary>
    public SqliteCloudDatabase(string file)
    {
        File = Path.GetFullPath(file);
        m_Worker = new SqliteWorker(File, "cloud-database");
    }

    public string File { get; }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        string p = DatabasePath.Normalize(path);
        return m_Worker.Run(connection => new DataSnapshot(p, LeafRows.ReadTree(connection, "SELECT path, value FROM nodes", p)));
    }

    public Task WriteAsync(string path, object? value)
    {
        string p = DatabasePath.Normalize(path);
        var tree = TreeValue.From(value);
        var leaves = new List<KeyValuePair<string, string>>();
        if (tree is not null)
            TreeValue.Flatten(p, tree, leaves);
        return m_Worker.Run(connection =>
        {
            using var transaction = connection.BeginTransaction();
            DeleteSubtree(connection, p);
            DeleteAncestorLeaves(connection, p);
            foreach (var (leaf, json) in leaves)
                InsertLeaf(connection, leaf, json);
            transaction.Commit();
            return true;
        });
    }

    /// <summary>
    /// Writes the leaves of a defaults tree (JSON text) that the database lacks. A leaf is
    /// skipped when the database holds a value at it, above it or below it, so an operator's
    /// change is never overwritten. Without <paramref name="force"/> a leaf seeded once and
    /// later removed by an operator stays removed; with it every missing leaf comes back.
    /// </summary>
    /// <returns>The number of leaves written.</returns>
    public Task<int> SeedAsync(string defaultsJson, bool force)
    {
        var tree = TreeValue.Parse(defaultsJson) ?? throw new ArgumentException("The defaults are empty.", nameof(defaultsJson));
        var leaves = new List<KeyValuePair<string, string>>();
        TreeValue.Flatten("", tree, leaves);
        return m_Worker.Run(connection =>
        {
            // Looking first, outside a transaction, keeps the usual start of an established
            // database free of writes, so a database another program holds locked still opens.
            var missing = Missing(connection, leaves, force);
            if (missing.Count == 0)
                return 0;
            using var transaction = connection.BeginTransaction();
            missing = Missing(connection, missing, force);
            foreach (var (leaf, json) in missing)
            {
                InsertLeaf(connection, leaf, json);
                using var mark = connection.CreateCommand();
                mark.CommandText = "INSERT OR IGNORE INTO seeded (path) VALUES ($p)";
                mark.Parameters.AddWithValue("$p", leaf);
                mark.ExecuteNonQuery();
            }
            transaction.Commit();
            return missing.Count;
        });
    }

    private static List<KeyValuePair<string, string>> Missing(SqliteConnection connection, List<KeyValuePair<string, string>> leaves, bool force) =>
        leaves.Where(leaf => (force || !WasSeeded(connection, leaf.Key)) && !Occupied(connection, leaf.Key)).ToList();

    public void Dispose() => m_Worker.Dispose();

    private static void DeleteSubtree(SqliteConnection connection, string path)
    {
        using var command = connection.CreateCommand();
        LeafRows.SelectSubtree(command, "DELETE FROM nodes", path);
        command.ExecuteNonQuery();
    }

    private static void DeleteAncestorLeaves(SqliteConnection connection, string path)
    {
        for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM nodes WHERE path = $p";
            command.Parameters.AddWithValue("$p", path[..slash]);
            command.ExecuteNonQuery();
        }
    }

    private static void InsertLeaf(SqliteConnection connection, string path, string json)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT OR REPLACE INTO nodes (path, value) VALUES ($p, $v)";
        command.Parameters.AddWithValue("$p", path);
        command.Parameters.AddWithValue("$v", json);
        command.ExecuteNonQuery();
    }

    private static bool WasSeeded(SqliteConnection connection, string path)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM seeded WHERE path = $p";
        command.Parameters.AddWithValue("$p", path);
        return command.ExecuteScalar() is not null;
    }

    private static bool Occupied(SqliteConnection connection, string path)
    {
        using (var below = connection.CreateCommand())
        {
            LeafRows.SelectSubtree(below, "SELECT 1 FROM nodes", path);
            below.CommandText += " LIMIT 1";
            if (below.ExecuteScalar() is not null)
                return true;
        }
        for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
        {
            using var above = connection.CreateCommand();
            above.CommandText = "SELECT 1 FROM nodes WHERE path = $p";
            above.Parameters.AddWithValue("$p", path[..slash]);
            if (above.ExecuteScalar() is not null)
                return true;
        }
        return false;
    }
}
