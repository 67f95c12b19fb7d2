using Korvalis.Levels;
using Npgsql;

namespace Korvalis.Server.World;

/// <summary>
/// Gives the world levels published without the digest of their layout (before levels were
/// told apart by it) that digest, read from their codes, oldest first, so the same level sent in
/// another code is answered as the one published first. Two levels published before with the
/// same layout both stay listed with their plays, clears and likes: the older keeps the digest,
/// and the newer is logged and left without one. Runs as a copy starts, before it serves;
/// copies doing it at once are harmless.
/// </summary>
internal static class LayoutDigests
{
    private const int Batch = 200;

    /// <summary>Fills in the missing digests; how many levels were given one.</summary>
    public static async Task<int> FillAsync(NpgsqlDataSource database, ILogger log, CancellationToken cancellation)
    {
        int filled = 0;
        var after = (PublishedAt: DateTime.MinValue, Id: "");
        while (true)
        {
            var rows = new List<(string Id, string Code, DateTime PublishedAt)>();
            await using (var select = database.CreateCommand(
                "SELECT id, code, published_at FROM world_levels WHERE layout_digest IS NULL AND (published_at, id) > ($1, $2) ORDER BY published_at, id LIMIT " + Batch))
            {
                select.Parameters.AddWithValue(DateTime.SpecifyKind(after.PublishedAt, DateTimeKind.Utc));
                select.Parameters.AddWithValue(after.Id);
                await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
                while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                    rows.Add((reader.GetString(0), reader.GetString(1), reader.GetDateTime(2)));
            }
            if (rows.Count == 0)
                return filled;
            foreach (var (id, code, publishedAt) in rows)
            {
                after = (publishedAt, id);
                if (LevelCode.Decode(code, out string? unread) is not { } level)
                {
                    log.LogWarning("World level {Id} was given no layout digest: its code does not read ({Reason}).", id, unread);
                    continue;
                }
                byte[] digest = level.LayoutDigest();
                if (await GiveAsync(database, id, digest, cancellation).ConfigureAwait(false))
                {
                    filled++;
                    continue;
                }
                if (await HolderAsync(database, digest, cancellation).ConfigureAwait(false) is { } older && older != id)
                {
                    log.LogWarning(
                        "World level {Id} has the same layout as {Older}, published before it: both stay listed, and only the older is given the layout digest, so the layout published again is answered as the older.",
                        id, older);
                }
            }
        }
    }

    private static async Task<bool> GiveAsync(NpgsqlDataSource database, string id, byte[] digest, CancellationToken cancellation)
    {
        await using var update = database.CreateCommand(
            "UPDATE world_levels SET layout_digest = $2 WHERE id = $1 AND layout_digest IS NULL AND NOT EXISTS (SELECT 1 FROM world_levels WHERE layout_digest = $2)");
        update.Parameters.AddWithValue(id);
        update.Parameters.AddWithValue(digest);
        try
        {
            return await update.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Another copy, or a publish, gave the same layout's digest to another level a moment ago.
            return false;
        }
    }

    private static async Task<string?> HolderAsync(NpgsqlDataSource database, byte[] digest, CancellationToken cancellation)
    {
        await using var select = database.CreateCommand("SELECT id FROM world_levels WHERE layout_digest = $1");
        select.Parameters.AddWithValue(digest);
        return await select.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as string;
    }
}
