using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// The games service's records: unlocked achievements, leaderboard scores and analytics events.
/// A score proven by its replay is stored proven, with the replay; others are stored unproven.
/// </summary>
internal sealed class GamesStore(Databases databases, RunTickets tickets)
{
    public async Task UnlockAsync(string accountId, string achievementId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("INSERT INTO achievements (account_id, achievement_id) VALUES ($1, $2) ON CONFLICT DO NOTHING");
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(achievementId);
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }

    public async Task<List<(string Id, DateTime UnlockedAt)>> AchievementsAsync(string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT achievement_id, unlocked_at FROM achievements WHERE account_id = $1 ORDER BY unlocked_at, achievement_id");
        command.Parameters.AddWithValue(accountId);
        var list = new List<(string, DateTime)>();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            list.Add((reader.GetString(0), reader.GetDateTime(1)));
        return list;
    }

    /// <summary>Stores a score, proven when it comes with the replay that proved it; false when its write id had been applied before.</summary>
    public async Task<bool> ReportScoreAsync(string accountId, string boardId, long score, byte[]? provenBy, string? writeId, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        if (writeId is not null && !await WriteLedger.ClaimAsync(connection, transaction, accountId, writeId, cancellation).ConfigureAwait(false))
            return false;
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO scores (account_id, board_id, score, proven, replay, season) VALUES ($1, $2, $3, $4, $5, (SELECT COALESCE(MAX(season), 1) FROM board_seasons WHERE board_id = $2))",
            connection, transaction))
        {
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(boardId);
            insert.Parameters.AddWithValue(score);
            insert.Parameters.AddWithValue(provenBy is not null);
            insert.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea, Value = (object?)provenBy ?? DBNull.Value });
            await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return true;
    }

    /// <summary>Whether the player's write id was applied before, so a score sent again needs no second check.</summary>
    public async Task<bool> AppliedBeforeAsync(string accountId, string writeId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT 1 FROM applied_writes WHERE account_id = $1 AND write_id = $2");
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(writeId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is not null;
    }

    /// <summary>
    /// Stores a proven score with its replay in the board's current season, using up its run
    /// ticket and marking its run and its play as scored, all in one transaction; nothing is
    /// stored unless all of it holds.
    /// </summary>
    public async Task<ProvenStore> ReportProvenAsync(ProvenScore proven, string? writeId, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(proven);
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        if (writeId is not null && !await WriteLedger.ClaimAsync(connection, transaction, proven.AccountId, writeId, cancellation).ConfigureAwait(false))
            return ProvenStore.Repeated;
        var (taken, offline) = await tickets.TakeAsync(connection, transaction, proven.AccountId, proven.BoardId, proven.Ticket, cancellation).ConfigureAwait(false);
        if (!taken)
            return ProvenStore.TicketUsed;
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO scores (account_id, board_id, score, proven, replay, ticket, run_digest, offline, play_digest, input_digest, season) "
            + "VALUES ($1, $2, $3, true, $4, $5, $6, $7, $8, $9, (SELECT COALESCE(MAX(season), 1) FROM board_seasons WHERE board_id = $2)) ON CONFLICT DO NOTHING", connection, transaction))
        {
            insert.Parameters.AddWithValue(proven.AccountId);
            insert.Parameters.AddWithValue(proven.BoardId);
            insert.Parameters.AddWithValue(proven.Score);
            insert.Parameters.AddWithValue(proven.Replay);
            insert.Parameters.AddWithValue(proven.Ticket);
            insert.Parameters.AddWithValue(proven.RunDigest);
            insert.Parameters.AddWithValue(offline);
            insert.Parameters.AddWithValue(proven.PlayDigest);
            insert.Parameters.AddWithValue(proven.InputDigest);
            // The play was scored before (its digests are known only once it was played back), or
            // another copy of the server stored the same run a moment ago.
            if (await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 0)
                return ProvenStore.RunUsed;
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return offline ? ProvenStore.StoredOffline : ProvenStore.Stored;
    }

    /// <summary>One player's scores on a board in a season (the current one when null), best first (earlier first among equals).</summary>
    public Task<List<ScoreRow>> PlayerScoresAsync(string accountId, string boardId, int? season, bool lowerIsBetter, int count, CancellationToken cancellation)
    {
        string order = lowerIsBetter ? "ASC" : "DESC";
        var command = databases.Primary.CreateCommand(
            "SELECT s.account_id, a.display_name, s.score, s.reported_at, s.proven, s.offline FROM scores s JOIN accounts a ON a.id = s.account_id "
            + "WHERE s.board_id = $1 AND s.account_id = $2 AND s.season = COALESCE($4, (SELECT COALESCE(MAX(season), 1) FROM board_seasons WHERE board_id = $1)) "
            + "ORDER BY s.score " + order + ", s.reported_at ASC, s.id ASC LIMIT $3");
        command.Parameters.AddWithValue(boardId);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(Math.Clamp(count, 0, Leaderboards.MaxRows));
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Integer, Value = (object?)season ?? DBNull.Value });
        return RowsAsync(command, cancellation);
    }

    /// <summary>The replay of a player's score on a board (the first one stored, when the player made it more than once), or null; none of a banned player, whose scores are not listed.</summary>
    public async Task<byte[]?> ReplayAsync(string boardId, string accountId, long score, CancellationToken cancellation)
    {
        await using var command = databases.Replicas.CreateCommand(
            "SELECT s.replay FROM scores s JOIN accounts a ON a.id = s.account_id WHERE s.board_id = $1 AND s.account_id = $2 AND s.score = $3 AND s.replay IS NOT NULL AND a.banned_at IS NULL ORDER BY s.reported_at, s.id LIMIT 1");
        command.Parameters.AddWithValue(boardId);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(score);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as byte[];
    }

    /// <summary>A listed score of a player on a board (the first one stored, as its replay is), or null; none of a banned player.</summary>
    public async Task<ListedRun?> RunAsync(string boardId, string accountId, long score, CancellationToken cancellation)
    {
        await using var command = databases.Replicas.CreateCommand(
            "SELECT a.display_name, s.reported_at, s.season, s.proven, s.replay IS NOT NULL, s.offline FROM scores s JOIN accounts a ON a.id = s.account_id "
            + "WHERE s.board_id = $1 AND s.account_id = $2 AND s.score = $3 AND a.banned_at IS NULL ORDER BY s.reported_at, s.id LIMIT 1");
        command.Parameters.AddWithValue(boardId);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(score);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellation).ConfigureAwait(false))
            return null;
        return new ListedRun(reader.GetString(0), score, reader.GetDateTime(1), reader.GetInt32(2), reader.GetBoolean(3), reader.GetBoolean(4), reader.GetBoolean(5));
    }

    /// <summary>Stores an analytics event; false when its write id had been stored before, so a resent event counts once.</summary>
    public async Task<bool> LogEventAsync(string accountId, string name, string? parameterName, int? parameterValue, string? writeId, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        if (writeId is not null && !await WriteLedger.ClaimAsync(connection, transaction, accountId, writeId, cancellation).ConfigureAwait(false))
            return false;
        await using (var insert = new NpgsqlCommand("INSERT INTO analytics (account_id, name, parameter_name, parameter_value) VALUES ($1, $2, $3, $4)", connection, transaction))
        {
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(name);
            insert.Parameters.AddWithValue((object?)parameterName ?? DBNull.Value);
            insert.Parameters.AddWithValue((object?)parameterValue ?? DBNull.Value);
            await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return true;
    }

    private static async Task<List<ScoreRow>> RowsAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        await using (command)
        {
            var rows = new List<ScoreRow>();
            await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                rows.Add(new ScoreRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetDateTime(3), reader.GetBoolean(4), Offline: reader.GetBoolean(5)));
            return rows;
        }
    }
}
