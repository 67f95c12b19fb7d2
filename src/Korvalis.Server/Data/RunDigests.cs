using Korvalis.Replays;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// Gives the proven scores stored before run tickets the digest of their run, so a replay of
/// theirs, downloaded and given a fresh ticket, is refused as a run scored before. Runs in the
/// background after the schema is up to date; copies doing it at once are harmless.
/// </summary>
internal static class RunDigests
{
    private const int Batch = 200;

    /// <summary>Fills in the missing digests; how many scores were given one.</summary>
    public static async Task<int> FillAsync(NpgsqlDataSource database, CancellationToken cancellation)
    {
        int filled = 0;
        long after = 0;
        while (true)
        {
            var rows = new List<(long Id, string Board, byte[] Replay)>();
            await using (var select = database.CreateCommand("SELECT id, board_id, replay FROM scores WHERE replay IS NOT NULL AND run_digest IS NULL AND id > $1 ORDER BY id LIMIT " + Batch))
            {
                select.Parameters.AddWithValue(after);
                await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
                while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                    rows.Add((reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2)));
            }
            if (rows.Count == 0)
                return filled;
            foreach (var (id, board, replay) in rows)
            {
                after = id;
                if (ReplayFile.Decode(replay, out _) is not { } run)
                    continue;
                // The same run stored twice keeps its digest on the first; the first is enough to refuse it again.
                await using var update = database.CreateCommand(
                    "UPDATE scores SET run_digest = $2 WHERE id = $1 AND NOT EXISTS (SELECT 1 FROM scores WHERE board_id = $3 AND run_digest = $2)");
                update.Parameters.AddWithValue(id);
                update.Parameters.AddWithValue(ReplayFile.RunDigest(run));
                update.Parameters.AddWithValue(board);
                try
                {
                    filled += await update.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
                }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
                {
                    // Another copy gave the same run's digest to another of its scores a moment ago.
                }
            }
        }
    }
}
