using System.Text.Json.Nodes;
using Korvalis.Platform.Cloud;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// What operators do to one player: ban (their writes and scores are refused and their scores
/// left out of the boards) and unban, remove scores, delete the account with everything kept
/// for it, and export everything kept for it as one JSON document. Device secrets and link
/// codes are never exported: only their hashes are kept, and those are nobody's business.
/// </summary>
internal sealed class PlayerAdministration(Databases databases, TreeStore tree)
{
    /// <summary>Bans a player with the operator's reason; false when there is no such account.</summary>
    public async Task<bool> BanAsync(string accountId, string? reason, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("UPDATE accounts SET banned_at = COALESCE(banned_at, now()), ban_reason = $2 WHERE id = $1");
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue((object?)reason ?? DBNull.Value);
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    /// <summary>Lifts a ban; false when there is no such account.</summary>
    public async Task<bool> UnbanAsync(string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("UPDATE accounts SET banned_at = NULL, ban_reason = NULL WHERE id = $1");
        command.Parameters.AddWithValue(accountId);
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// The accounts whose id is the text, or whose display name holds it (in any case), by name;
    /// at most <paramref name="limit"/>.
    /// </summary>
    public async Task<List<(string Id, string DisplayName, DateTime CreatedAt, bool Banned)>> FindAsync(string text, int limit, CancellationToken cancellation)
    {
        string pattern = "%" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal) + "%";
        await using var command = databases.Primary.CreateCommand(
            "SELECT id, display_name, created_at, banned_at IS NOT NULL FROM accounts WHERE id = $1 OR display_name ILIKE $2 ESCAPE '\\' ORDER BY id <> $1, lower(display_name), id LIMIT $3");
        command.Parameters.AddWithValue(text);
        command.Parameters.AddWithValue(pattern);
        command.Parameters.AddWithValue(limit);
        var found = new List<(string, string, DateTime, bool)>();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            found.Add((reader.GetString(0), reader.GetString(1), reader.GetDateTime(2), reader.GetBoolean(3)));
        return found;
    }

    /// <summary>Whether an account may write: it exists and is not banned.</summary>
    public async Task<AccountStanding> StandingAsync(string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT banned_at IS NOT NULL FROM accounts WHERE id = $1");
        command.Parameters.AddWithValue(accountId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) switch
        {
            true => AccountStanding.Banned,
            false => AccountStanding.Active,
            _ => AccountStanding.Deleted,
        };
    }

    /// <summary>Removes a player's scores on a board: those of one value, or all when <paramref name="score"/> is null. Gives how many went.</summary>
    public async Task<int> RemoveScoresAsync(string board, string accountId, long? score, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("DELETE FROM scores WHERE board_id = $1 AND account_id = $2 AND ($3::bigint IS NULL OR score = $3)");
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bigint, Value = (object?)score ?? DBNull.Value });
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }

    // Everything kept for an account, the account row last since the others refer to it.
    private static readonly string[] AccountData =
    [
        "DELETE FROM applied_writes WHERE account_id = $1",
        "DELETE FROM analytics WHERE account_id = $1",
        "DELETE FROM scores WHERE account_id = $1",
        // Other players' levels no longer count this player's play, clear and like (each counted once
        // per player); the account's own world levels go with everything other players left on them.
        "UPDATE world_levels SET plays = GREATEST(0, plays - 1) WHERE id IN (SELECT level_id FROM world_plays WHERE account_id = $1)",
        "UPDATE world_levels SET clears = GREATEST(0, clears - 1) WHERE id IN (SELECT level_id FROM world_clears WHERE account_id = $1)",
        "UPDATE world_levels SET likes = GREATEST(0, likes - 1) WHERE id IN (SELECT level_id FROM world_likes WHERE account_id = $1)",
        "DELETE FROM world_plays WHERE account_id = $1 OR level_id IN (SELECT id FROM world_levels WHERE account_id = $1)",
        "DELETE FROM world_clears WHERE account_id = $1 OR level_id IN (SELECT id FROM world_levels WHERE account_id = $1)",
        "DELETE FROM world_likes WHERE account_id = $1 OR level_id IN (SELECT id FROM world_levels WHERE account_id = $1)",
        "DELETE FROM world_reports WHERE account_id = $1 OR level_id IN (SELECT id FROM world_levels WHERE account_id = $1)",
        "DELETE FROM world_levels WHERE account_id = $1",
        "DELETE FROM run_tickets WHERE account_id = $1",
        "DELETE FROM achievements WHERE account_id = $1",
        "DELETE FROM link_codes WHERE account_id = $1",
        "DELETE FROM devices WHERE account_id = $1",
        "DELETE FROM accounts WHERE id = $1",
    ];

    /// <summary>
    /// Deletes an account and everything kept for it (its record, devices, scores and their
    /// replays, run tickets, world levels, plays and clears, likes and reports, achievements, analytics, write ids) in one transaction; its devices can no longer
    /// sign in. False when there is no such account.
    /// </summary>
    public async Task<bool> DeleteAccountAsync(string accountId, CancellationToken cancellation)
    {
        string record = "users/" + accountId;
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        await TreeStore.LockAsync(connection, transaction, record, cancellation).ConfigureAwait(false);
        await using (var nodes = new NpgsqlCommand("DELETE FROM nodes WHERE path = $1 OR (path >= $2 AND path < $3)", connection, transaction))
        {
            nodes.Parameters.AddWithValue(record);
            nodes.Parameters.AddWithValue(record + "/");
            nodes.Parameters.AddWithValue(record + "0");
            await nodes.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        int deleted = 0;
        foreach (var sql in AccountData)
        {
            await using var command = new NpgsqlCommand(sql, connection, transaction);
            command.Parameters.AddWithValue(accountId);
            deleted = await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return deleted == 1;
    }

    /// <summary>Everything kept for a player as one JSON document, or null when there is no such account.</summary>
    public async Task<JsonObject?> ExportAsync(string accountId, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        // One snapshot, so the parts agree with each other even while the player plays on.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellation).ConfigureAwait(false);
        var accounts = await RowsAsync(connection, transaction, "SELECT id, display_name, created_at, banned_at, ban_reason FROM accounts WHERE id = $1", accountId,
            r => new JsonObject { ["id"] = r.GetString(0), ["displayName"] = r.GetString(1), ["createdAt"] = r.GetDateTime(2), ["bannedAt"] = Nullable(r, 3, r.GetDateTime), ["banReason"] = Nullable(r, 4, r.GetString) }, cancellation).ConfigureAwait(false);
        if (accounts.Count == 0)
            return null;
        var account = accounts[0];
        accounts.RemoveAt(0);
        var export = new JsonObject
        {
            ["account"] = account,
            ["devices"] = await RowsAsync(connection, transaction, "SELECT id, created_at FROM devices WHERE account_id = $1 ORDER BY created_at, id", accountId,
                r => new JsonObject { ["id"] = r.GetString(0), ["createdAt"] = r.GetDateTime(1) }, cancellation).ConfigureAwait(false),
            ["achievements"] = await RowsAsync(connection, transaction, "SELECT achievement_id, unlocked_at FROM achievements WHERE account_id = $1 ORDER BY unlocked_at, achievement_id", accountId,
                r => new JsonObject { ["id"] = r.GetString(0), ["unlockedAt"] = r.GetDateTime(1) }, cancellation).ConfigureAwait(false),
            ["scores"] = await RowsAsync(connection, transaction, "SELECT board_id, season, score, proven, replay IS NOT NULL, offline, reported_at FROM scores WHERE account_id = $1 ORDER BY reported_at, id", accountId,
                r => new JsonObject { ["board"] = r.GetString(0), ["season"] = r.GetInt32(1), ["score"] = r.GetInt64(2), ["proven"] = r.GetBoolean(3), ["hasReplay"] = r.GetBoolean(4), ["offline"] = r.GetBoolean(5), ["reportedAt"] = r.GetDateTime(6) }, cancellation).ConfigureAwait(false),
            ["runs"] = await RowsAsync(connection, transaction, "SELECT board_id, offline, issued_at, used_at FROM run_tickets WHERE account_id = $1 ORDER BY issued_at, ticket", accountId,
                r => new JsonObject { ["board"] = r.GetString(0), ["offline"] = r.GetBoolean(1), ["startedAt"] = r.GetDateTime(2), ["scoredAt"] = Nullable(r, 3, r.GetDateTime) }, cancellation).ConfigureAwait(false),
            ["worldLevels"] = await RowsAsync(connection, transaction, "SELECT id, name, code, published_at, hidden_at FROM world_levels WHERE account_id = $1 ORDER BY published_at, id", accountId,
                r => new JsonObject { ["id"] = r.GetString(0), ["name"] = r.GetString(1), ["code"] = r.GetString(2), ["publishedAt"] = r.GetDateTime(3), ["hiddenAt"] = Nullable(r, 4, r.GetDateTime) }, cancellation).ConfigureAwait(false),
            ["worldPlays"] = await RowsAsync(connection, transaction, "SELECT level_id, played_at FROM world_plays WHERE account_id = $1 ORDER BY played_at, level_id", accountId,
                r => new JsonObject { ["level"] = r.GetString(0), ["playedAt"] = r.GetDateTime(1) }, cancellation).ConfigureAwait(false),
            ["worldClears"] = await RowsAsync(connection, transaction, "SELECT level_id, time_ms, reported_at FROM world_clears WHERE account_id = $1 ORDER BY reported_at, id", accountId,
                r => new JsonObject { ["level"] = r.GetString(0), ["timeMs"] = r.GetInt64(1), ["reportedAt"] = r.GetDateTime(2) }, cancellation).ConfigureAwait(false),
            ["analytics"] = await RowsAsync(connection, transaction, "SELECT name, parameter_name, parameter_value, logged_at FROM analytics WHERE account_id = $1 ORDER BY logged_at, id", accountId,
                r => new JsonObject { ["name"] = r.GetString(0), ["parameterName"] = Nullable(r, 1, r.GetString), ["parameterValue"] = Nullable(r, 2, r.GetInt32), ["loggedAt"] = r.GetDateTime(3) }, cancellation).ConfigureAwait(false),
        };
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        var record = await tree.ReadAsync("users/" + accountId, replica: false, cancellation).ConfigureAwait(false);
        export["record"] = JsonNode.Parse(TreeValue.ToJson(record));
        return export;
    }

    private static JsonNode? Nullable<T>(NpgsqlDataReader reader, int column, Func<int, T> read) =>
        reader.IsDBNull(column) ? null : JsonValue.Create(read(column));

    private static async Task<JsonArray> RowsAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, string accountId, Func<NpgsqlDataReader, JsonObject> row, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.AddWithValue(accountId);
        var rows = new JsonArray();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            rows.Add(row(reader));
        return rows;
    }
}
