using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Storage;

/// <summary>
/// The SQLite file in the data folder that the embedded services share: the realtime
/// database tree, its read cache, the accounts, and the games service's achievements and
/// scores. Opened in WAL mode so that several connections (the database worker, the games
/// service, the admin tool) can use it at once.
/// </summary>
public static class PlatformDatabase
{
    /// <summary>Opens a connection to the file, creating the file and every table on first use.</summary>
    public static SqliteConnection Open(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, "PRAGMA busy_timeout=5000;");
        Execute(connection, Schema);
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS read_cache (path TEXT PRIMARY KEY, json TEXT NOT NULL, read_at TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS seeded (path TEXT PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS service_keys (name TEXT PRIMARY KEY, secret BLOB NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (provider_id TEXT PRIMARY KEY, user_id TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL, email TEXT NOT NULL, phone TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS games_player (slot INTEGER PRIMARY KEY, player_id TEXT NOT NULL, display_name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (player_id TEXT NOT NULL, achievement_id TEXT NOT NULL, unlocked_at TEXT NOT NULL, PRIMARY KEY (player_id, achievement_id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, board_id TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL);
        """;
}
