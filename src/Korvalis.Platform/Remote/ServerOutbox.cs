using Korvalis.Platform.Cloud;
using Korvalis.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Remote;

/// <summary>
/// What the server client keeps in the platform database of the data folder: the queue of
/// requests not yet sent, the last copy of each path read, and the device's own view of the
/// tree (the values it last read or wrote), from which a write's "start" values come. All of it
/// runs in order on one worker thread, so writes queue in the order the game made them.
/// </summary>
internal sealed class ServerOutbox : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS server_outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, method TEXT NOT NULL, route TEXT NOT NULL, body TEXT, write_id TEXT NOT NULL, tree_path TEXT, tree_json TEXT);
        CREATE TABLE IF NOT EXISTS server_view (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS server_read_cache (path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;
        """;

    private readonly SqliteWorker m_Worker;
    private bool m_Ready;

    public ServerOutbox(string databaseFile) => m_Worker = new SqliteWorker(databaseFile, "server-outbox");

    /// <summary>Raised after an entry is queued (on the worker thread).</summary>
    public event Action? Queued;

    /// <summary>Queues a request that is not a tree write.</summary>
    public Task EnqueueAsync(string method, string route, string? body) => Run(connection =>
    {
        Insert(connection, method, route, body, null, null);
        return true;
    }, notify: true);

    /// <summary>
    /// Queues a tree write. Its "start" is the device's view of the path before it (what the
    /// device last read or wrote there), and the view then takes the written value.
    /// </summary>
    public Task EnqueueTreeWriteAsync(string path, object? tree) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        var start = TreeValue.ToJson(LeafRows.ReadTree(connection, "SELECT path, value FROM server_view", path));
        var value = TreeValue.ToJson(tree);
        ReplaceView(connection, path, tree);
        string body = "{\"value\":" + value + ",\"start\":" + start + "}";
        Insert(connection, "PUT", ServerConnection.TreeRoute("v1/tree/", path), body, path, value);
        transaction.Commit();
        return true;
    }, notify: true);

    public Task<OutboxEntry?> PeekAsync() => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT seq, method, route, body, write_id, tree_path, tree_json FROM server_outbox ORDER BY seq LIMIT 1";
        using var reader = command.ExecuteReader();
        return reader.Read() ? Entry(reader) : null;
    });

    /// <summary>Keeps a queued request's body as it was made ready to send, so a second try sends the same.</summary>
    public Task ReplaceBodyAsync(long seq, string body) => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE server_outbox SET body = $b WHERE seq = $s";
        command.Parameters.AddWithValue("$b", body);
        command.Parameters.AddWithValue("$s", seq);
        command.ExecuteNonQuery();
        return true;
    });

    public Task RemoveAsync(long seq) => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM server_outbox WHERE seq = $s";
        command.Parameters.AddWithValue("$s", seq);
        command.ExecuteNonQuery();
        return true;
    });

    public Task<int> CountAsync() => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM server_outbox";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>
    /// Keeps what a read gave as the last copy of its path and as the device's view, and returns
    /// it with the queued writes below or above the path laid over it.
    /// </summary>
    public Task<object?> RememberReadAsync(string path, object? tree) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        using (var cache = connection.CreateCommand())
        {
            cache.CommandText = "INSERT OR REPLACE INTO server_read_cache (path, json) VALUES ($p, $j)";
            cache.Parameters.AddWithValue("$p", path);
            cache.Parameters.AddWithValue("$j", TreeValue.ToJson(tree));
            cache.ExecuteNonQuery();
        }
        var seen = Overlay(connection, path, tree);
        ReplaceView(connection, path, seen);
        transaction.Commit();
        return seen;
    });

    /// <summary>The last copy read of exactly this path, with the queued writes laid over it; false when the path was never read.</summary>
    public Task<(bool Found, object? Tree)> CachedAsync(string path) => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT json FROM server_read_cache WHERE path = $p";
        command.Parameters.AddWithValue("$p", path);
        return command.ExecuteScalar() is string json ? (true, Overlay(connection, path, TreeValue.Parse(json))) : (false, (object?)null);
    });

    public void Dispose() => m_Worker.Dispose();

    private Task<T> Run<T>(Func<SqliteConnection, T> work, bool notify = false)
    {
        var task = m_Worker.Run(connection =>
        {
            if (!m_Ready)
            {
                PlatformDatabase.Execute(connection, Schema);
                m_Ready = true;
            }
            return work(connection);
        });
        if (notify)
            task.ContinueWith(_ => Queued?.Invoke(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        return task;
    }

    private static void Insert(SqliteConnection connection, string method, string route, string? body, string? treePath, string? treeJson)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO server_outbox (method, route, body, write_id, tree_path, tree_json) VALUES ($m, $r, $b, $w, $p, $j)";
        command.Parameters.AddWithValue("$m", method);
        command.Parameters.AddWithValue("$r", route);
        command.Parameters.AddWithValue("$b", (object?)body ?? DBNull.Value);
        command.Parameters.AddWithValue("$w", Guid.NewGuid().ToString("N"));
        command.Parameters.AddWithValue("$p", (object?)treePath ?? DBNull.Value);
        command.Parameters.AddWithValue("$j", (object?)treeJson ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    private static OutboxEntry Entry(SqliteDataReader reader) => new(
        reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
        reader.GetString(4), reader.IsDBNull(5) ? null : reader.GetString(5), reader.IsDBNull(6) ? null : reader.GetString(6));

    // The queued tree writes, oldest first, laid over a tree read at a path.
    private static object? Overlay(SqliteConnection connection, string path, object? tree)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT tree_path, tree_json FROM server_outbox WHERE tree_path IS NOT NULL ORDER BY seq";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            tree = TreeOverlay.Apply(tree, path, reader.GetString(0), TreeValue.Parse(reader.GetString(1)));
        return tree;
    }


    private static void ReplaceView(SqliteConnection connection, string path, object? tree)
    {
        using (var delete = connection.CreateCommand())
        {
            LeafRows.SelectSubtree(delete, "DELETE FROM server_view", path);
            delete.ExecuteNonQuery();
        }
        var leaves = new List<KeyValuePair<string, string>>();
        if (tree is not null)
            TreeValue.Flatten(path, tree, leaves);
        foreach (var (leaf, json) in leaves)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT OR REPLACE INTO server_view (path, value) VALUES ($p, $v)";
            insert.Parameters.AddWithValue("$p", leaf);
            insert.Parameters.AddWithValue("$v", json);
            insert.ExecuteNonQuery();
        }
    }
}
