using System.Text;
using Korvalis.Server.Data;
using Npgsql;

namespace Korvalis.Server.World;

/// <summary>
/// The published levels: each with its code, maker, counts of plays, clears and likes (each once
/// per player), and its proven clears with their replays. A level is listed while it is not hidden by an operator
/// and its maker is not banned; a banned player's clears are left out of the record tables.
/// </summary>
internal sealed class WorldLevels(Databases databases)
{
    /// <summary>The most rows one page gives.</summary>
    public const int MaxPage = 50;

    private const string Columns =
        "w.id, w.name, w.account_id, a.display_name, w.published_at, w.plays, w.clears, w.likes, "
        + "(SELECT min(c.time_ms) FROM world_clears c JOIN accounts ca ON ca.id = c.account_id WHERE c.level_id = w.id AND ca.banned_at IS NULL), w.hidden_at";

    private const string Listed = "w.hidden_at IS NULL AND a.banned_at IS NULL";

    /// <summary>
    /// Publishes a level with its maker's proven clear, which becomes its first play, clear and
    /// record, in one transaction. A level published before, in this code or another code of the
    /// same layout (<paramref name="layout"/>, <see cref="Levels.CustomLevel.LayoutDigest"/>), keeps its id.
    /// </summary>
    public async Task<(PublishOutcome Outcome, string Id)> PublishAsync(string accountId, string name, string code, byte[] layout, ProvenClear clear, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        while (true)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
            string id = Levels.WorldLevelId.New();
            await using (var insert = new NpgsqlCommand("INSERT INTO world_levels (id, account_id, name, code, layout_digest, plays, clears) VALUES ($1, $2, $3, $4, $5, 1, 1) ON CONFLICT DO NOTHING", connection, transaction))
            {
                insert.Parameters.AddWithValue(id);
                insert.Parameters.AddWithValue(accountId);
                insert.Parameters.AddWithValue(name);
                insert.Parameters.AddWithValue(code);
                insert.Parameters.AddWithValue(layout);
                if (await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 0)
                {
                    await transaction.RollbackAsync(cancellation).ConfigureAwait(false);
                    if (await SameLevelAsync(connection, code, layout, cancellation).ConfigureAwait(false) is { } before)
                        return (before.AccountId == accountId ? PublishOutcome.AlreadyPublished : PublishOutcome.TakenByAnother, before.Id);
                    // The random id was taken: draw another.
                    continue;
                }
            }
            await InsertPlayAsync(connection, transaction, id, accountId, cancellation).ConfigureAwait(false);
            await InsertClearAsync(connection, transaction, id, accountId, clear, cancellation).ConfigureAwait(false);
            await transaction.CommitAsync(cancellation).ConfigureAwait(false);
            return (PublishOutcome.Published, id);
        }
    }

    /// <summary>
    /// The id and maker of the level published with this code, or else of the one with this
    /// layout in another code, or null.
    /// </summary>
    public async Task<(string Id, string AccountId)?> SameLevelAsync(string code, byte[] layout, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        return await SameLevelAsync(connection, code, layout, cancellation).ConfigureAwait(false);
    }

    // The code first: of two levels published with one layout before layouts were told apart, each
    // code finds its own level, and another code of that layout the older one, which holds the digest.
    private static async Task<(string Id, string AccountId)?> SameLevelAsync(NpgsqlConnection connection, string code, byte[] layout, CancellationToken cancellation)
    {
        await using var select = new NpgsqlCommand("SELECT id, account_id FROM world_levels WHERE code = $1 OR layout_digest = $2 ORDER BY code = $1 DESC LIMIT 1", connection);
        select.Parameters.AddWithValue(code);
        select.Parameters.AddWithValue(layout);
        await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        return await reader.ReadAsync(cancellation).ConfigureAwait(false) ? (reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// A page of the listed levels in <paramref name="order"/>, those whose name or maker's name
    /// holds <paramref name="search"/> (or whose id it is) when given; and whether more follow.
    /// </summary>
    public async Task<(List<WorldLevel> Levels, bool More)> PageAsync(WorldOrder order, string? search, int offset, int count, CancellationToken cancellation)
    {
        count = Math.Clamp(count, 1, MaxPage);
        string orderBy = order switch
        {
            WorldOrder.MostPlayed => "w.plays DESC, w.published_at DESC, w.id",
            WorldOrder.BestLiked => "w.likes DESC, w.published_at DESC, w.id",
            WorldOrder.Hardest => "(LEAST(w.clears, w.plays)::float8 / GREATEST(w.plays, 1)) ASC, w.plays DESC, w.published_at DESC, w.id",
            _ => "w.published_at DESC, w.id",
        };
        await using var command = databases.Replicas.CreateCommand(
            "SELECT " + Columns + " FROM world_levels w JOIN accounts a ON a.id = w.account_id WHERE " + Listed
            + " AND ($1::text IS NULL OR w.name ILIKE $1 ESCAPE '\\' OR a.display_name ILIKE $1 ESCAPE '\\' OR w.id = $2) ORDER BY " + orderBy + " OFFSET $3 LIMIT $4");
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = search is null ? DBNull.Value : "%" + LikePattern(search) + "%" });
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = (object?)Levels.WorldLevelId.Read(search) ?? DBNull.Value });
        command.Parameters.AddWithValue(Math.Max(0, offset));
        command.Parameters.AddWithValue(count + 1);
        var levels = await LevelsAsync(command, cancellation).ConfigureAwait(false);
        bool more = levels.Count > count;
        if (more)
            levels.RemoveAt(count);
        return (levels, more);
    }

    /// <summary>A level with its code; a hidden one or one of a banned maker only when <paramref name="unlisted"/>.</summary>
    public async Task<(WorldLevel Level, string Code)?> GetAsync(string id, bool unlisted, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand(
            "SELECT " + Columns + ", w.code FROM world_levels w JOIN accounts a ON a.id = w.account_id WHERE w.id = $1" + (unlisted ? "" : " AND " + Listed));
        command.Parameters.AddWithValue(id);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        return await reader.ReadAsync(cancellation).ConfigureAwait(false) ? (Level(reader), reader.GetString(10)) : null;
    }

    /// <summary>
    /// Counts a player's play of a listed level, once per player and level: whether this play
    /// counted, and the level's plays; null when there is no listed level of that id.
    /// </summary>
    public async Task<(bool Counted, long Plays)?> PlayAsync(string id, string accountId, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand(
            "WITH level AS (SELECT w.id FROM world_levels w JOIN accounts a ON a.id = w.account_id WHERE w.id = $1 AND " + Listed + "), "
            + "played AS (INSERT INTO world_plays (level_id, account_id) SELECT id, $2 FROM level ON CONFLICT DO NOTHING RETURNING level_id) "
            + "UPDATE world_levels SET plays = plays + (SELECT count(*) FROM played) WHERE id = (SELECT id FROM level) RETURNING plays, EXISTS (SELECT 1 FROM played)");
        command.Parameters.AddWithValue(id);
        command.Parameters.AddWithValue(accountId);
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        return await reader.ReadAsync(cancellation).ConfigureAwait(false) ? (reader.GetBoolean(1), reader.GetInt64(0)) : null;
    }

    /// <summary>Whether this run was reported on the level before, so it needs no check.</summary>
    public async Task<bool> RunUsedAsync(string levelId, byte[] runDigest, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT 1 FROM world_clears WHERE level_id = $1 AND run_digest = $2");
        command.Parameters.AddWithValue(levelId);
        command.Parameters.AddWithValue(runDigest);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is not null;
    }

    /// <summary>
    /// Stores a proven clear of a level with its replay, unless its run or another file of its
    /// play was cleared on the level before (or meanwhile, at another copy). The level counts a
    /// clear once per player, as it counts plays, and takes the clear as the player's play when
    /// no play of theirs was counted before.
    /// </summary>
    public async Task<ClearOutcome> ClearAsync(string levelId, string accountId, ProvenClear clear, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        // The level's row is held until the end, and the player's clears are looked at once it is
        // held, so two first clears of one player at once count once.
        await using (var level = new NpgsqlCommand("SELECT 1 FROM world_levels WHERE id = $1 FOR UPDATE", connection, transaction))
        {
            level.Parameters.AddWithValue(levelId);
            if (await level.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is null)
                return ClearOutcome.NoLevel;
        }
        bool first;
        await using (var before = new NpgsqlCommand("SELECT NOT EXISTS (SELECT 1 FROM world_clears WHERE level_id = $1 AND account_id = $2)", connection, transaction))
        {
            before.Parameters.AddWithValue(levelId);
            before.Parameters.AddWithValue(accountId);
            first = await before.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is true;
        }
        if (!await InsertClearAsync(connection, transaction, levelId, accountId, clear, cancellation).ConfigureAwait(false))
            return ClearOutcome.RunUsed;
        bool played = await InsertPlayAsync(connection, transaction, levelId, accountId, cancellation).ConfigureAwait(false);
        await using (var count = new NpgsqlCommand("UPDATE world_levels SET clears = clears + $2, plays = plays + $3 WHERE id = $1", connection, transaction))
        {
            count.Parameters.AddWithValue(levelId);
            count.Parameters.AddWithValue(first ? 1L : 0L);
            count.Parameters.AddWithValue(played ? 1L : 0L);
            await count.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return ClearOutcome.Stored;
    }

    private static async Task<bool> InsertPlayAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string levelId, string accountId, CancellationToken cancellation)
    {
        await using var insert = new NpgsqlCommand("INSERT INTO world_plays (level_id, account_id) VALUES ($1, $2) ON CONFLICT DO NOTHING", connection, transaction);
        insert.Parameters.AddWithValue(levelId);
        insert.Parameters.AddWithValue(accountId);
        return await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    private static async Task<bool> InsertClearAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string levelId, string accountId, ProvenClear clear, CancellationToken cancellation)
    {
        await using var insert = new NpgsqlCommand(
            "INSERT INTO world_clears (level_id, account_id, time_ms, replay, run_digest, play_digest, input_digest) VALUES ($1, $2, $3, $4, $5, $6, $7) ON CONFLICT DO NOTHING", connection, transaction);
        insert.Parameters.AddWithValue(levelId);
        insert.Parameters.AddWithValue(accountId);
        insert.Parameters.AddWithValue(clear.TimeMs);
        insert.Parameters.AddWithValue(clear.Replay);
        insert.Parameters.AddWithValue(clear.RunDigest);
        insert.Parameters.AddWithValue(clear.PlayDigest);
        insert.Parameters.AddWithValue(clear.InputDigest);
        return await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    /// <summary>The record table: each player's fastest clear, fastest first (earlier first among equals); banned players left out.</summary>
    public async Task<List<WorldClear>> RecordsAsync(string levelId, int count, CancellationToken cancellation)
    {
        await using var command = databases.Replicas.CreateCommand(
            "SELECT id, account_id, display_name, time_ms, reported_at FROM (SELECT DISTINCT ON (c.account_id) c.id, c.account_id, a.display_name, c.time_ms, c.reported_at "
            + "FROM world_clears c JOIN accounts a ON a.id = c.account_id WHERE c.level_id = $1 AND a.banned_at IS NULL ORDER BY c.account_id, c.time_ms, c.reported_at, c.id) best "
            + "ORDER BY time_ms, reported_at, id LIMIT $2");
        command.Parameters.AddWithValue(levelId);
        command.Parameters.AddWithValue(Math.Clamp(count, 1, MaxPage));
        var rows = new List<WorldClear>();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            rows.Add(new WorldClear(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetDateTime(4)));
        return rows;
    }

    /// <summary>The replay of a clear of a level, or null when there is no such clear (or its player is banned).</summary>
    public async Task<byte[]?> ReplayAsync(string levelId, long clearId, CancellationToken cancellation)
    {
        await using var command = databases.Replicas.CreateCommand(
            "SELECT c.replay FROM world_clears c JOIN accounts a ON a.id = c.account_id WHERE c.level_id = $1 AND c.id = $2 AND a.banned_at IS NULL");
        command.Parameters.AddWithValue(levelId);
        command.Parameters.AddWithValue(clearId);
        return await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false) as byte[];
    }

    /// <summary>Likes a level once per player: whether the like is new, and the level's likes; null when there is no such level.</summary>
    public async Task<(bool New, long Likes)?> LikeAsync(string levelId, string accountId, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        bool added;
        await using (var insert = new NpgsqlCommand("INSERT INTO world_likes (level_id, account_id) SELECT $1, $2 WHERE EXISTS (SELECT 1 FROM world_levels WHERE id = $1) ON CONFLICT DO NOTHING", connection, transaction))
        {
            insert.Parameters.AddWithValue(levelId);
            insert.Parameters.AddWithValue(accountId);
            added = await insert.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
        }
        await using var count = new NpgsqlCommand("UPDATE world_levels SET likes = likes + $2 WHERE id = $1 RETURNING likes", connection, transaction);
        count.Parameters.AddWithValue(levelId);
        count.Parameters.AddWithValue(added ? 1L : 0L);
        if (await count.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is not long likes)
            return null;
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return (added, likes);
    }

    /// <summary>Reports a level once per player with a reason (a later report replaces the reason); false when there is no such level.</summary>
    public async Task<bool> ReportAsync(string levelId, string accountId, string reason, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand(
            "INSERT INTO world_reports (level_id, account_id, reason) SELECT $1, $2, $3 WHERE EXISTS (SELECT 1 FROM world_levels WHERE id = $1) "
            + "ON CONFLICT (level_id, account_id) DO UPDATE SET reason = EXCLUDED.reason, reported_at = now()");
        command.Parameters.AddWithValue(levelId);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue(reason);
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    /// <summary>Hides a level with the operator's reason, or shows it again (<paramref name="reason"/> null and <paramref name="hide"/> false); false when there is no such level.</summary>
    public async Task<bool> HideAsync(string levelId, bool hide, string? reason, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand(hide
            ? "UPDATE world_levels SET hidden_at = COALESCE(hidden_at, now()), hidden_reason = $2 WHERE id = $1"
            : "UPDATE world_levels SET hidden_at = NULL, hidden_reason = NULL WHERE id = $1 AND $2::text IS NULL");
        command.Parameters.AddWithValue(levelId);
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = (object?)reason ?? DBNull.Value });
        return await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
    }

    /// <summary>The reported levels for the operators, most reported first, hidden ones too, with their reports' count and latest reason.</summary>
    public async Task<List<(WorldLevel Level, long Reports, string LatestReason)>> ReportedAsync(int offset, int count, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand(
            "SELECT " + Columns + ", r.reports, r.latest FROM world_levels w JOIN accounts a ON a.id = w.account_id JOIN "
            + "(SELECT level_id, count(*) AS reports, (array_agg(reason ORDER BY reported_at DESC))[1] AS latest, max(reported_at) AS last FROM world_reports GROUP BY level_id) r ON r.level_id = w.id "
            + "ORDER BY r.reports DESC, r.last DESC, w.id OFFSET $1 LIMIT $2");
        command.Parameters.AddWithValue(Math.Max(0, offset));
        command.Parameters.AddWithValue(Math.Clamp(count, 1, MaxPage));
        var rows = new List<(WorldLevel, long, string)>();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            rows.Add((Level(reader), reader.GetInt64(10), reader.GetString(11)));
        return rows;
    }

    private static async Task<List<WorldLevel>> LevelsAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        var levels = new List<WorldLevel>();
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            levels.Add(Level(reader));
        return levels;
    }

    private static WorldLevel Level(NpgsqlDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetDateTime(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7),
        r.IsDBNull(8) ? null : r.GetInt64(8), r.IsDBNull(9) ? null : r.GetDateTime(9));

    // A search text matched as itself: the pattern characters of LIKE are escaped.
    private static string LikePattern(string text)
    {
        var pattern = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (c is '\\' or '%' or '_')
                pattern.Append('\\');
            pattern.Append(c);
        }
        return pattern.ToString();
    }
}
