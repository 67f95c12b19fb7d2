using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Storage;

/// <summary>
/// The SQLite file in the data folder that the embedded services share: the realtime
/// database tree, the accounts, and the games service's achievements, scores and their replays. Opened in
/// WAL mode so that several connections (the database worker, the games service, the admin
/// tool) can use it at once.
/// </summary>
/// <remarks>
/// A statement that finds the file locked by another program gives up after about a second
/// (<see cref="BusyTimeoutMs"/> inside SQLite, then the driver's own retries up to
/// <see cref="CommandTimeoutSeconds"/>), so a busy database slows the game down by seconds,
/// never by minutes. Opening writes nothing to a database that already has its tables, so a
/// locked or read-only file can still be read.
/// </remarks>
public static class PlatformDatabase
{
    /// <summary>How long SQLite itself waits for a lock held by another connection.</summary>
    public const int BusyTimeoutMs = 250;

    /// <summary>How long the driver keeps retrying a statement that found the file busy.</summary>
    public const int CommandTimeoutSeconds = 1;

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
            DefaultTimeout = CommandTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            // The short wait comes first: every statement after it may meet another program's lock.
            Execute(connection, "PRAGMA busy_timeout=" + BusyTimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
            if (!HasSchema(connection))
            {
                Execute(connection, "PRAGMA journal_mode=WAL;");
                Execute(connection, Schema);
                Execute(connection, ScoreReplaysTable);
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool HasSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('nodes', 'seeded', 'service_keys', 'accounts', 'games_player', 'achievements', 'scores')";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == TableCount;
    }

    private const int TableCount = 7;

    /// <summary>
    /// The replays that scores came with. A file made before scores kept replays lacks it, and
    /// is not written to on opening; the games service makes it with the first replay it keeps.
    /// </summary>
    internal const string ScoreReplaysTable = "CREATE TABLE IF NOT EXISTS score_replays (score_id INTEGER PRIMARY KEY REFERENCES scores (id), replay BLOB NOT NULL);";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS seeded (path TEXT PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS service_keys (name TEXT PRIMARY KEY, secret BLOB NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (provider_id TEXT PRIMARY KEY, user_id TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL, email TEXT NOT NULL, phone TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS games_player (slot INTEGER PRIMARY KEY, player_id TEXT NOT NULL, display_name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (player_id TEXT NOT NULL, achievement_id TEXT NOT NULL, unlocked_at TEXT NOT NULL, PRIMARY KEY (player_id, achievement_id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, board_id TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL);
        """;
}
