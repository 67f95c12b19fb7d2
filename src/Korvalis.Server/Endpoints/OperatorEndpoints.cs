/*
 * Checks each operator request, hands it to a store and turns the result into a status. Map puts
 * the handlers behind one operator check. Each handler validates its route, query or body through
 * Input before it calls PlayerAdministration, Leaderboards or TreeStore, so a malformed request
 * ends in a 400 without reaching them. The class keeps no state: stores and settings arrive as
 * handler parameters. The board page shares its query check and row format with the players'
 * leaderboard routes, and tree writes go through WriteProblem, which other callers can use too.
 */
using Korvalis.Server.Data;
using Korvalis.Server.Security;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// The operators' routes, behind the operator key of the settings: read and set any path of the
/// tree (the remote configuration, a player's record), seed the configuration defaults, ban and
/// unban a player, remove scores, delete an account with its data, export a player's data, read
/// a board with banned players too, and start a board's next season.
/// </summary>
internal static class OperatorEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        // The operator check sits on the group, so it covers what is mapped through "admin"; a
        // route added on "routes" directly would go without it.
        var admin = routes.MapGroup("/v1/admin").RequireOperator();
        // The catch-all takes slashes as part of the path and also matches no path at all, which
        // then stands for the root.
        admin.MapGet("/tree/{**path}", ReadAsync);
        admin.MapPut("/tree/{**path}", WriteAsync);
        admin.MapPost("/seed", SeedAsync);
        admin.MapPost("/players/{id}/ban", BanAsync).WithSummary("Bans a player: {\"reason\"} (optional). Their writes and scores are refused and their scores left out of the boards.");
        admin.MapDelete("/players/{id}/ban", UnbanAsync).WithSummary("Lifts a player's ban.");
        admin.MapDelete("/players/{id}", DeleteAsync).WithSummary("Deletes an account with everything kept for it.");
        admin.MapGet("/players/{id}/export", ExportAsync).WithSummary("Everything kept for a player, as one JSON document.");
        admin.MapGet("/scores/{board}", BoardAsync).WithSummary("A page of a board's season, banned players included.");
        admin.MapDelete("/scores/{board}", RemoveScoresAsync).WithSummary("Removes a player's scores on a board: ?playerId= and, for one value only, &score=.");
        admin.MapPost("/boards/{board}/seasons", StartSeasonAsync).WithSummary("Starts the next season of a board; the old ones stay readable.");
    }

    private static async Task<IResult> BanAsync(string id, HttpRequest request, PlayerAdministration players, CancellationToken cancellation)
    {
        if (!Input.IsId(id))
            return Errors.BadRequest("The player id is not valid.");
        string? reason = null;
        // A ban needs no body: with a declared length of zero, parsing is skipped and the reason
        // stays null.
        if (request.ContentLength is > 0)
        {
            var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
            reason = body is null ? null : Input.Text(body, "reason");
            // Text gives null both for a missing reason and for one that is not a text, so the raw
            // node tells them apart: {} and {"reason": null} ban without a reason, while
            // {"reason": 5} is refused.
            if (body is null || (body["reason"] is not null && reason is null) || reason is { Length: > 500 })
                return Errors.BadRequest("Send nothing or {\"reason\": a text of at most 500 characters}.");
        }
        return await players.BanAsync(id, reason, cancellation).ConfigureAwait(false) ? Results.NoContent() : Errors.NotFound();
    }

    /// <summary>
    /// The id is checked first, so the store is awaited only for a well-formed one; its false
    /// becomes a 404.
    /// </summary>
    private static async Task<IResult> UnbanAsync(string id, PlayerAdministration players, CancellationToken cancellation) =>
        !Input.IsId(id) ? Errors.BadRequest("The player id is not valid.")
        : await players.UnbanAsync(id, cancellation).ConfigureAwait(false) ? Results.NoContent() : Errors.NotFound();

    private static async Task<IResult> DeleteAsync(string id, PlayerAdministration players, CancellationToken cancellation) =>
        !Input.IsId(id) ? Errors.BadRequest("The player id is not valid.")
        : await players.DeleteAccountAsync(id, cancellation).ConfigureAwait(false) ? Results.NoContent() : Errors.NotFound();

    private static async Task<IResult> ExportAsync(string id, PlayerAdministration players, CancellationToken cancellation)
    {
        if (!Input.IsId(id))
            return Errors.BadRequest("The player id is not valid.");
        var export = await players.ExportAsync(id, cancellation).ConfigureAwait(false);
        return export is null ? Errors.NotFound() : Results.Text(export.ToJsonString(), "application/json");
    }

    private static async Task<IResult> BoardAsync(string board, bool? lowerIsBetter, int? season, int? offset, int? count, Leaderboards boards, CancellationToken cancellation)
    {
        // Exactly one of the pair is set, and "??" runs the read only when there is no problem,
        // which is why "query!" holds. Without ?count= the page has Leaderboards.MaxRows rows.
        var (query, problem) = LeaderboardEndpoints.Query(board, lowerIsBetter, season, offset, count, Leaderboards.MaxRows);
        return problem ?? LeaderboardEndpoints.Rows(await boards.PageAsync(query!, withBanned: true, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> RemoveScoresAsync(string board, string? playerId, long? score, PlayerAdministration players, CancellationToken cancellation)
    {
        // IsId is false for null, so a missing ?playerId= is refused here and "playerId!" below
        // cannot be null. The score may stay null, which sets no limit to one value.
        if (!Input.IsId(board) || !Input.IsId(playerId))
            return Errors.BadRequest("Send the board, ?playerId= and, for one value only, &score=.");
        int removed = await players.RemoveScoresAsync(board, playerId!, score, cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, int> { ["removed"] = removed });
    }

    private static async Task<IResult> StartSeasonAsync(string board, Leaderboards boards, ServerSettings settings, CancellationToken cancellation)
    {
        if (!Input.IsId(board))
            return Errors.BadRequest("The board id is not valid.");
        // Checked before the season is started, so a well-formed id of a board the settings do not
        // take scores on gets a 404 and starts nothing.
        if (!settings.TakesScoresOn(board))
            return Errors.Message(StatusCodes.Status404NotFound, "There is no board of that name.");
        int season = await boards.StartSeasonAsync(board, cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, int> { ["season"] = season }, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> ReadAsync(string? path, TreeStore tree, CancellationToken cancellation)
    {
        string? p = Input.TreePath(path);
        // Reads with replica: false, as the players' route does for paths the caller may write,
        // where the latest writes have to show.
        return p is null ? Errors.BadRequest("The path holds a key that is not allowed.") : TreeEndpoints.Value(await tree.ReadAsync(p, replica: false, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> WriteAsync(string? path, HttpRequest request, TreeStore tree, CancellationToken cancellation)
    {
        string? p = Input.TreePath(path);
        if (p is null)
            return Errors.BadRequest("The path holds a key that is not allowed.");
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        if (body is null)
            return Errors.BadRequest(UnheldValue);
        // The indexer gives null for a missing key as well as for a JSON null, so {} is handled
        // like {"value": null}.
        if (WriteProblem(p, body["value"], out object? value) is { } problem)
            return Errors.BadRequest(problem);
        // Only path and value are set. The record path, start values, account and write id of a
        // player's write are left out, so a Write-Id header has no effect on this route.
        await tree.WriteAsync(new TreeWrite(p, value), cancellation).ConfigureAwait(false);
        return Results.NoContent();
    }

    private const string UnheldValue = "Send {\"value\": …} with values the database can hold.";

    /// <summary>
    /// Why an operator's value cannot be stored at a normalised path, or null with the value in
    /// tree form: the checks of this route, which the console's writes go through as well.
    /// </summary>
    internal static string? WriteProblem(string path, System.Text.Json.Nodes.JsonNode? json, out object? value)
    {
        // Runs first because the checks below need the tree form. "value" stays set when one of
        // them fails, so callers must look at the returned problem before using it.
        if (!Input.TryTree(json, out value))
            return UnheldValue;
        // The empty path is the root, which takes an object or null: {"a": 5} passes there, a bare
        // 5 does not.
        if (path.Length == 0 && value is not (null or SortedDictionary<string, object>))
            return "The root holds no plain value.";
        // The limit counts the full path of each leaf, not just the path written to: a 600-byte
        // path with a 500-byte key below it exceeds 1024 and is refused.
        return Input.PathProblem(path, value);
    }

    private static async Task<IResult> SeedAsync(HttpRequest request, TreeStore tree, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        // Defaults must be an object because they are laid out from the root; a missing or null
        // "defaults" fails the type test.
        if (body is null || !Input.TryTree(body["defaults"], out object? defaults) || defaults is not SortedDictionary<string, object>)
            return Errors.BadRequest("Send {\"defaults\": {…}, \"force\": true or false}.");
        if (Input.PathProblem("", defaults) is { } problem)
            return Errors.BadRequest(problem);
        // Only a JSON true forces: a missing key, null, 1 or the text "true" all count as false
        // rather than as an error.
        bool force = body["force"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
        int written = await tree.SeedAsync(defaults, force, cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, int> { ["written"] = written });
    }
}
