using Korvalis.Replays;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Gives the proven scores and world level clears stored without the digest of their run (before
/// run tickets, or before the digest took the run alone) that digest, so a replay of theirs,
/// downloaded and sent again, is refused as a run scored before. Runs in the background after the
/// schema is up to date; copies doing it at once are harmless.
/// </summary>
internal static class RunDigests
{
    private const int Batch = 200;

    /// <summary>Fills in the missing digests; how many scores and clears were given one.</summary>
    public static async Task<int> FillAsync(NpgsqlDataSource database, CancellationToken cancellation) =>
        await FillAsync(database, "scores", "board_id", "replay IS NOT NULL AND ", cancellation).ConfigureAwait(false)
        + await FillAsync(database, "world_clears", "level_id", "", cancellation).ConfigureAwait(false);

    // A run is scored once per board, and cleared once per world level: the group is the column that says which.
    private static async Task<int> FillAsync(NpgsqlDataSource database, string table, string group, string condition, CancellationToken cancellation)
    {
        int filled = 0;
        long after = 0;
        while (true)
        {
            var rows = new List<(long Id, string Group, byte[] Replay)>();
            await using (var select = database.CreateCommand("SELECT id, " + group + ", replay FROM " + table + " WHERE " + condition + "run_digest IS NULL AND id > $1 ORDER BY id LIMIT " + Batch))
            {
                select.Parameters.AddWithValue(after);
                await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
                while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                    rows.Add((reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2)));
            }
            if (rows.Count == 0)
                return filled;
            foreach (var (id, key, replay) in rows)
            {
                after = id;
                if (ReplayFile.Decode(replay, out _) is not { } run)
                    continue;
                // The same run stored twice keeps its digest on the first; the first is enough to refuse it again.
                await using var update = database.CreateCommand(
                    "UPDATE " + table + " SET run_digest = $2 WHERE id = $1 AND NOT EXISTS (SELECT 1 FROM " + table + " WHERE " + group + " = $3 AND run_digest = $2)");
                update.Parameters.AddWithValue(id);
                update.Parameters.AddWithValue(ReplayFile.RunDigest(run));
                update.Parameters.AddWithValue(key);
                try
                {
                    filled += await update.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
                }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
                {
                    // Another copy gave the same run's digest to another of its rows a moment ago.
                }
            }
        }
    }
}
