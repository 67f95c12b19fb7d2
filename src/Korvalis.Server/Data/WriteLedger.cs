using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>The write ids already applied for each account, so that a write sent twice is applied once.</summary>
internal static class WriteLedger
{
    /// <summary>
    /// Records the id inside the writing transaction; false when it was applied before. A second
    /// copy of the server given the same id at the same moment waits on the key and then sees it.
    /// </summary>
    public static async Task<bool> ClaimAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string accountId, string writeId, CancellationToken cancellation)
    {
        await using var command = new NpgsqlCommand("INSERT INTO applied_writes (account_id, write_id) VALUES ($1, $2) ON CONFLICT DO NOTHING", connection, transaction);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(writeId);
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }
}
