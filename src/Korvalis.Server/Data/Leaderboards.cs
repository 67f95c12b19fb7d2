using System.Globalization;
using Npgsql;

namespace Korvalis.Server.Data;

/// <summary>
/// The leaderboards: each player's best score of a board's season, in pages or around one
/// player, and the seasons themselves. An operator starts a new season of a board; from then on
/// scores go to it, and the old seasons stay readable by number. Banned players are left out
/// of the players' lists; operators' lists include them. Reads go to the replicas when there are.
/// </summary>
internal sealed class Leaderboards(Databases databases)
{
    public const int MaxRows = 100;

    /// <summary>The season that scores on a board go to now: 1 until an operator starts another.</summary>
    public async Task<int> CurrentSeasonAsync(string board, CancellationToken cancellation)
    {
        await using var command = databases.Primary.CreateCommand("SELECT COALESCE(MAX(season), 1) FROM board_seasons WHERE board_id = $1");
        command.Parameters.AddWithValue(board);
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellation).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>The seasons of a board, the first (which has no start of its own) included, oldest first.</summary>
    public async Task<List<(int Season, DateTime? StartedAt)>> SeasonsAsync(string board, CancellationToken cancellation)
    {
        await using var command = databases.Replicas.CreateCommand("SELECT season, started_at FROM board_seasons WHERE board_id = $1 ORDER BY season");
        command.Parameters.AddWithValue(board);
        var seasons = new List<(int, DateTime?)> { (1, null) };
        await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            seasons.Add((reader.GetInt32(0), reader.GetDateTime(1)));
        return seasons;
    }

    /// <summary>Starts the next season of a board and gives its number; two operators at once start two seasons, one after the other.</summary>
    public async Task<int> StartSeasonAsync(string board, CancellationToken cancellation)
    {
        await using var connection = await databases.Primary.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        await TreeStore.LockAsync(connection, transaction, "season:" + board, cancellation).ConfigureAwait(false);
        await using var insert = new NpgsqlCommand(
            "INSERT INTO board_seasons (board_id, season) SELECT $1, COALESCE(MAX(season), 1) + 1 FROM board_seasons WHERE board_id = $1 RETURNING season", connection, transaction);
        insert.Parameters.AddWithValue(board);
        int season = Convert.ToInt32(await insert.ExecuteScalarAsync(cancellation).ConfigureAwait(false), CultureInfo.InvariantCulture);
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        return season;
    }

    /// <summary>A page of a board's season, best first, each row with its rank.</summary>
    public async Task<List<ScoreRow>> PageAsync(BoardQuery query, bool withBanned, CancellationToken cancellation)
    {
        int season = query.Season ?? await CurrentSeasonAsync(query.Board, cancellation).ConfigureAwait(false);
        var command = databases.Replicas.CreateCommand(Ranked(query.LowerIsBetter, withBanned) + " SELECT * FROM ranked WHERE rank > $3 ORDER BY rank LIMIT $4");
        command.Parameters.AddWithValue(query.Board);
        command.Parameters.AddWithValue(season);
        command.Parameters.AddWithValue((long)Math.Max(0, query.Offset));
        command.Parameters.AddWithValue(Math.Clamp(query.Count, 1, MaxRows));
        return await RowsAsync(command, cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// The rows of a board's season around a player: up to <c>Count</c> rows above and as many
    /// below the player's own. Empty when the player has no score there.
    /// </summary>
    public async Task<List<ScoreRow>> AroundAsync(BoardQuery query, string accountId, CancellationToken cancellation)
    {
        int season = query.Season ?? await CurrentSeasonAsync(query.Board, cancellation).ConfigureAwait(false);
        var command = databases.Replicas.CreateCommand(Ranked(query.LowerIsBetter, withBanned: false)
            + ", me AS (SELECT rank FROM ranked WHERE account_id = $3) SELECT ranked.* FROM ranked, me WHERE ranked.rank BETWEEN me.rank - $4 AND me.rank + $4 ORDER BY ranked.rank");
        command.Parameters.AddWithValue(query.Board);
        command.Parameters.AddWithValue(season);
        command.Parameters.AddWithValue(accountId);
        command.Parameters.AddWithValue((long)Math.Clamp(query.Count, 1, MaxRows / 2));
        return await RowsAsync(command, cancellation).ConfigureAwait(false);
    }

    // Each player's best of the season ($1 board, $2 season), ranked from 1; ties go to the player who reported first.
    // The offline mark is the listed score's own: of the first stored score of the player's best, the one its run page and replay show.
    private static string Ranked(bool lowerIsBetter, bool withBanned)
    {
        string best = lowerIsBetter ? "MIN" : "MAX";
        string order = lowerIsBetter ? "ASC" : "DESC";
        return "WITH best AS (SELECT s.account_id, a.display_name, " + best + "(s.score) AS score, MIN(s.reported_at) AS reported_at, bool_and(s.proven) AS proven, "
            + "(array_agg(s.offline ORDER BY s.score " + order + ", s.reported_at ASC, s.id ASC))[1] AS offline "
            + "FROM scores s JOIN accounts a ON a.id = s.account_id WHERE s.board_id = $1 AND s.season = $2" + (withBanned ? "" : " AND a.banned_at IS NULL")
            + " GROUP BY s.account_id, a.display_name), "
            + "ranked AS (SELECT account_id, display_name, score, reported_at, proven, row_number() OVER (ORDER BY score " + order + ", reported_at ASC, account_id ASC) AS rank, offline FROM best)";
    }

    private static async Task<List<ScoreRow>> RowsAsync(NpgsqlCommand command, CancellationToken cancellation)
    {
        await using (command)
        {
            var rows = new List<ScoreRow>();
            await using var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                rows.Add(new ScoreRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetDateTime(3), reader.GetBoolean(4), reader.GetInt64(5), reader.GetBoolean(6)));
            return rows;
        }
    }
}
