using Korvalis.Server.Data;
using Korvalis.Server.Security;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// The leaderboards for players: a board's page (each player's best of a season, with its rank),
/// the rows around the player's own, the player's own scores, and the board's seasons. Without
/// "season" the current season is read.
/// </summary>
internal static class LeaderboardEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var player = routes.MapGroup("/v1/scores").RequirePlayer();
        player.MapGet("/{board}", PageAsync)
            .WithSummary("Each player's best score of a season, best first, from ?offset= (0) for ?count= (up to 100) rows.");
        player.MapGet("/{board}/around", AroundAsync)
            .WithSummary("The rows of a season around the player's own: ?count= (up to 50) above and below it.");
        player.MapGet("/{board}/mine", MineAsync)
            .WithSummary("The player's own scores of a season, best first.");
        player.MapGet("/{board}/seasons", SeasonsAsync)
            .WithSummary("The seasons of a board, oldest first, with when each started.");
    }

    /// <summary>The page a query asks for, or why it cannot be read.</summary>
    internal static (BoardQuery? Query, IResult? Problem) Query(string board, bool? lowerIsBetter, int? season, int? offset, int? count, int maxCount)
    {
        if (!Input.IsId(board))
            return (null, Errors.BadRequest("The board id is not valid."));
        if (season is < 1 || offset is < 0 || count is < 1 || count > maxCount)
            return (null, Errors.BadRequest("Send ?season= from 1, ?offset= from 0 and ?count= from 1 to " + maxCount + "."));
        return (new BoardQuery(board, season, lowerIsBetter ?? false, offset ?? 0, count ?? maxCount), null);
    }

    private static async Task<IResult> PageAsync(string board, bool? lowerIsBetter, int? season, int? offset, int? count, Leaderboards boards, CancellationToken cancellation)
    {
        var (query, problem) = Query(board, lowerIsBetter, season, offset, count, Leaderboards.MaxRows);
        return problem ?? Rows(await boards.PageAsync(query!, withBanned: false, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> AroundAsync(string board, bool? lowerIsBetter, int? season, int? count, HttpContext context, Leaderboards boards, CancellationToken cancellation)
    {
        var (query, problem) = Query(board, lowerIsBetter, season, 0, count ?? 5, Leaderboards.MaxRows / 2);
        return problem ?? Rows(await boards.AroundAsync(query!, Caller.Of(context)!.AccountId, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> MineAsync(string board, bool? lowerIsBetter, int? season, int? count, HttpContext context, GamesStore games, CancellationToken cancellation)
    {
        var (query, problem) = Query(board, lowerIsBetter, season, 0, count, Leaderboards.MaxRows);
        if (problem is not null)
            return problem;
        return Rows(await games.PlayerScoresAsync(Caller.Of(context)!.AccountId, board, query!.Season, query.LowerIsBetter, query.Count, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> SeasonsAsync(string board, Leaderboards boards, CancellationToken cancellation)
    {
        if (!Input.IsId(board))
            return Errors.BadRequest("The board id is not valid.");
        var seasons = await boards.SeasonsAsync(board, cancellation).ConfigureAwait(false);
        return Results.Json(seasons.Select(s => new Dictionary<string, object?> { ["season"] = s.Season, ["startedAt"] = s.StartedAt }));
    }

    /// <summary>
    /// Score rows as the clients read them; "rank" only where the rows are ranked; "offline" true
    /// for a run played without the server, a field a client that does not know it passes over.
    /// </summary>
    internal static IResult Rows(List<ScoreRow> rows) => Results.Json(rows.Select(r =>
    {
        var row = new Dictionary<string, object>
        {
            ["playerId"] = r.PlayerId,
            ["displayName"] = r.DisplayName,
            ["score"] = r.Score,
            ["reportedAt"] = r.ReportedAt,
            ["proven"] = r.Proven,
            ["offline"] = r.Offline,
        };
        if (r.Rank > 0)
            row["rank"] = r.Rank;
        return row;
    }));
}
