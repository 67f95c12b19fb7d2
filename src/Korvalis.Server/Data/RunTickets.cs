using Korvalis.Server.Security;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Run tickets: a random ticket the server gives a player's run on a proven board, when the run
/// begins or, for a run played offline, when its score is sent (marked offline). A score on such
/// a board is taken only with a ticket of the same player and board, unused and unexpired, which
/// it then uses up. An account holds at most <see cref="MaxUnused"/> unused tickets: a new one
/// beyond that takes the place of the oldest.
/// </summary>
internal sealed class RunTickets(Databases databases, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    public const int MaxUnused = 20;

    public async Task<(string Ticket, DateTimeOffset ExpiresAt)> IssueAsync(string accountId, string boardId, bool offline, CancellationToken cancellation)
    {
        string ticket = Secrets.NewRunTicket();
        var now = clock.GetUtcNow();
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        await using (var insert = new NpgsqlCommand("INSERT INTO run_tickets (ticket, account_id, board_id, offline, issued_at, expires_at) VALUES ($1, $2, $3, $4, $5, $6)", connection, transaction))
        {
            insert.Parameters.AddWithValue(ticket);
            insert.Parameters.AddWithValue(accountId);
            insert.Parameters.AddWithValue(boardId);
            insert.Parameters.AddWithValue(offline);
            insert.Parameters.AddWithValue(now);
            insert.Parameters.AddWithValue(now + Lifetime);
            await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        // Used tickets stay with their scores; unused ones beyond the newest few, and expired ones, go.
        await using (var trim = new NpgsqlCommand(
            "DELETE FROM run_tickets WHERE account_id = $1 AND used_at IS NULL AND (expires_at <= $2 OR ticket NOT IN "
            + "(SELECT ticket FROM run_tickets WHERE account_id = $1 AND used_at IS NULL ORDER BY issued_at DESC, ticket LIMIT " + MaxUnused + "))", connection, transaction))
        {
            trim.Parameters.AddWithValue(accountId);
            trim.Parameters.AddWithValue(now);
            await trim.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return (ticket, now + Lifetime);
    }

    /// <summary>Why a score of this run cannot be taken with this ticket, or null while it can (the ticket is used up only when the score is stored).</summary>
    public async Task<string?> ProblemAsync(string accountId, string boardId, string ticket, byte[] runDigest, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var command = new NpgsqlCommand("SELECT account_id, board_id, expires_at, used_at FROM run_tickets WHERE ticket = $1", connection);
        command.Parameters.AddWithValue(ticket);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellation).ConfigureAwait(false))
            return "the replay's run ticket is unknown to this server.";
        if (reader.GetString(0) != accountId)
            return "the replay's run ticket was given to another player.";
        if (reader.GetString(1) != boardId)
            return "the replay's run ticket is for another board.";
        if (!reader.IsDBNull(3))
            return UsedTicket;
        if (reader.GetFieldValue<DateTimeOffset>(2) <= clock.GetUtcNow())
            return "the replay's run ticket has expired.";
        await reader.CloseAsync().ConfigureAwait(false);
        await using (var scored = new NpgsqlCommand("SELECT 1 FROM scores WHERE board_id = $1 AND run_digest = $2", connection))
        {
            scored.Parameters.AddWithValue(boardId);
            scored.Parameters.AddWithValue(runDigest);
            if (await scored.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is not null)
                return UsedRun;
        }
        return null;
    }

    public const string UsedRun = "this run was scored before.";

    public const string UsedTicket = "the replay's run ticket was used before.";

    /// <summary>
    /// Uses up the ticket inside a score's transaction; whether it was the player's, unused and
    /// unexpired, and whether it was given offline. Two copies of the server given one ticket at
    /// once cannot both use it: the row is taken by one statement.
    /// </summary>
    public async Task<(bool Taken, bool Offline)> TakeAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string accountId, string boardId, string ticket, CancellationToken cancellation)
    {
        await using var take = new NpgsqlCommand(
            "UPDATE run_tickets SET used_at = $4 WHERE ticket = $1 AND account_id = $2 AND board_id = $3 AND used_at IS NULL AND expires_at > $4 RETURNING offline", connection, transaction);
        take.Parameters.AddWithValue(ticket);
        take.Parameters.AddWithValue(accountId);
        take.Parameters.AddWithValue(boardId);
        take.Parameters.AddWithValue(clock.GetUtcNow());
        return await take.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is bool offline ? (true, offline) : (false, false);
    }
}
