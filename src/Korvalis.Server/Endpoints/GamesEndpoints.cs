/*
 * Serves achievements, run tickets, scores, replays and analytics events to signed-in players.
 * Most handlers check their input and make one store call; reporting a score is the long path.
 * There a board without proof stores at once, while a proven board takes the request through
 * decoding, a ticket check, a playback by ScoreProof and a store step that uses up the ticket. The
 * cheap checks run before the playback, and the store step decides again about ticket and run,
 * since both may have been used in the meantime.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvalis.Replays;
using Korvalis.Server.Data;
using Korvalis.Server.Metrics;
using Korvalis.Server.Proof;
using Korvalis.Server.Security;
using Microsoft.AspNetCore.Http.Features;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// The games service for players: their achievements, the leaderboards and analytics events.
/// A score on a proven board comes with the replay of its run and is stored, proven and with
/// its replay, only when the replay plays back to it; any player may then fetch that replay.
/// Scores on other boards are stored unproven.
/// </summary>
internal static class GamesEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        // The handlers take the account from Caller.Of without a null check, so they depend on
        // RequirePlayer. The routes that change something also carry RequireStanding; the two
        // reads do not.
        var player = routes.MapGroup("/v1").RequirePlayer();
        player.MapGet("/achievements", AchievementsAsync);
        player.MapPut("/achievements/{id}", UnlockAsync).RequireStanding();
        player.MapPost("/run-tickets", TicketAsync).RequireStanding();
        player.MapPost("/scores/{board}", ReportAsync).RequireStanding();
        player.MapGet("/scores/{board}/replay", ReplayAsync);
        player.MapPost("/analytics", LogAsync).RequireStanding();
    }

    private static async Task<IResult> AchievementsAsync(HttpContext context, GamesStore games, CancellationToken cancellation)
    {
        var list = await games.AchievementsAsync(Caller.Of(context)!.AccountId, cancellation).ConfigureAwait(false);
        return Results.Json(list.Select(a => new Dictionary<string, object> { ["id"] = a.Id, ["unlockedAt"] = a.UnlockedAt }));
    }

    private static async Task<IResult> UnlockAsync(string id, HttpContext context, GamesStore games, CancellationToken cancellation)
    {
        if (!Input.IsId(id))
            return Errors.BadRequest("The achievement id is not valid.");
        await games.UnlockAsync(Caller.Of(context)!.AccountId, id, cancellation).ConfigureAwait(false);
        return Results.NoContent();
    }

    /// <summary>
    /// Answers 422 for a score its replay or ticket does not support, and 429 or 503 when the same
    /// request may be sent again. A write id makes such a repeat apply once.
    /// </summary>
    private static async Task<IResult> ReportAsync(string board, HttpContext context, GamesStore games, RunTickets tickets, ScoreProof proof, ServerSettings settings, CancellationToken cancellation)
    {
        if (!Input.IsId(board) || !Input.TryWriteId(context.Request, out string? writeId))
            return Errors.BadRequest("The board or write id is not valid.");
        if (!settings.TakesScoresOn(board))
            return Errors.Message(StatusCodes.Status404NotFound, "There is no board of that name.");
        // A score on a proven board carries its replay, which may be larger than other requests.
        if (proof.Requires(board) && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = settings.MaxScoreRequestBytes;
        // Has to follow the raised limit above: the server fixes the body limit once reading has
        // begun.
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        // A missing score, text or a fraction such as 12.5 fails TryGetValue. Both 0 and MaxScore
        // itself are accepted.
        if (body?["score"] is not JsonValue value || !value.TryGetValue(out long score) || score < 0 || score > settings.MaxScore)
            return Errors.BadRequest("Send {\"score\": a whole number from 0 to " + settings.MaxScore.ToString(CultureInfo.InvariantCulture) + "}.");
        string account = Caller.Of(context)!.AccountId;
        // On a board without proof the score is stored as sent, and a replay in the body is
        // ignored. A false result means that the write id was applied before.
        if (!proof.Requires(board))
        {
            bool plain = await games.ReportScoreAsync(account, board, score, null, writeId, cancellation).ConfigureAwait(false);
            ServerMetrics.Scores.WithLabels(board, plain ? "applied" : "repeated").Inc();
            return Results.Json(new Dictionary<string, bool> { ["applied"] = plain, ["proven"] = false });
        }
        if (Input.Text(body, "replay") is not { } text)
            return Errors.Message(StatusCodes.Status422UnprocessableEntity, "A score on this board is taken only with its replay: send {\"score\", \"replay\": the replay file in Base64}.");
        // Size is tested before null, so an oversized replay is answered with 413 and not as bad
        // Base64.
        var replay = Input.Base64(text, settings.MaxReplayBytes, out bool tooLarge);
        if (tooLarge)
            return Errors.Message(StatusCodes.Status413PayloadTooLarge, "The replay is larger than " + settings.MaxReplayBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
        if (replay is null)
            return Errors.BadRequest("The replay is not Base64.");
        // A score sent again after its answer was lost is answered as before, without a second check.
        if (writeId is not null && await games.AppliedBeforeAsync(account, writeId, cancellation).ConfigureAwait(false))
            return Results.Json(new Dictionary<string, bool> { ["applied"] = false, ["proven"] = true });
        // The repeat check above must stay ahead of the ticket check below: the first sending used
        // up the ticket, so a repeat would otherwise be refused as a used ticket.
        if (ReplayFile.Decode(replay, out string? unread) is not { } run)
            return Refused(proof, account, board, score, unread!);
        // The ticket is read from the replay file, not from the request, so a run has to carry its
        // ticket before it is sent.
        if (run.Ticket.Length == 0)
            return Refused(proof, account, board, score, "the replay carries no run ticket: ask for one with POST /v1/run-tickets when the run begins.");
        // Serves twice: to look for an earlier score of this run now, and to be stored with the
        // score later.
        byte[] digest = ReplayFile.RunDigest(run);
        // Only looks and uses nothing up. It spares the playback for a score that could not be
        // stored anyway.
        if (await tickets.ProblemAsync(account, board, run.Ticket, digest, cancellation).ConfigureAwait(false) is { } unfit)
            return Refused(proof, account, board, score, unfit);
        var (outcome, problem, proven) = await proof.CheckAsync(account, board, score, replay, cancellation).ConfigureAwait(false);
        // The outcomes that invite another try return before anything is stored, so the client can
        // send the same replay and ticket again.
        if (outcome == ProofOutcome.OverQuota)
            return TryAgain(context, StatusCodes.Status429TooManyRequests, "This player has too many scores being checked; send the score again in a moment.");
        if (outcome is ProofOutcome.Busy or ProofOutcome.CallerGone)
            return TryAgain(context, StatusCodes.Status503ServiceUnavailable, "The replay could not be checked now; send the score again later.");
        // Counts and answers like Refused, but without its LogRefusal call.
        if (outcome == ProofOutcome.Refused)
        {
            ServerMetrics.Scores.WithLabels(board, "refused").Inc();
            return Errors.Message(StatusCodes.Status422UnprocessableEntity, "The score was refused: " + problem);
        }
        // The outcomes handled above have all returned, so a proven result is expected here. Its
        // digests are hex text and are stored as bytes.
        var stored = await games.ReportProvenAsync(new ProvenScore(account, board, score, replay, run.Ticket, digest, Convert.FromHexString(proven!.PlayDigest), Convert.FromHexString(proven.InputDigest)), writeId, cancellation).ConfigureAwait(false);
        // Another request may have used the ticket or scored the run during the playback. Those
        // two outcomes are refused with the same words as the earlier check; the other three go on
        // to the answer below.
        switch (stored)
        {
            case ProvenStore.TicketUsed:
                return Refused(proof, account, board, score, RunTickets.UsedTicket);
            case ProvenStore.RunUsed:
                return Refused(proof, account, board, score, RunTickets.UsedRun);
        }
        ServerMetrics.Scores.WithLabels(board, stored == ProvenStore.Repeated ? "repeated" : "applied").Inc();
        // A repeat still counts as proven but not as applied, and offline is true only when this
        // very request stored an offline run.
        return Results.Json(new Dictionary<string, bool> { ["applied"] = stored != ProvenStore.Repeated, ["proven"] = true, ["offline"] = stored == ProvenStore.StoredOffline });
    }

    /// <summary>A run ticket for a run on a proven board: {"board", "offline"}, offline for a run played without the server, asked for as its score is sent.</summary>
    private static async Task<IResult> TicketAsync(HttpContext context, RunTickets tickets, ScoreProof proof, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        string? board = body is null ? null : Input.Text(body, "board");
        // Tickets are given only for boards that require a replay. IsId comes first, so a missing
        // board never reaches the proof check.
        if (!Input.IsId(board) || !proof.Requires(board!))
            return Errors.BadRequest("Send {\"board\": a board that takes scores only with their replay}.");
        // Only the JSON literal true counts: a missing field, 1 or the text "true" gives an online
        // ticket.
        bool offline = body!["offline"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
        var (ticket, expires) = await tickets.IssueAsync(Caller.Of(context)!.AccountId, board!, offline, cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, object> { ["ticket"] = ticket, ["expiresAt"] = expires.UtcDateTime, ["offline"] = offline }, statusCode: StatusCodes.Status201Created);
    }

    /// <summary>
    /// Adds a Retry-After of one second, so that clients wait a moment before sending again.
    /// </summary>
    private static IResult TryAgain(HttpContext context, int status, string message)
    {
        context.Response.Headers.RetryAfter = "1";
        return Errors.Message(status, message);
    }

    /// <summary>
    /// Logs, counts and answers a refusal found outside the playback, so the log holds the same
    /// reason that the player reads.
    /// </summary>
    private static IResult Refused(ScoreProof proof, string account, string board, long score, string problem)
    {
        proof.LogRefusal(account, board, score, problem);
        ServerMetrics.Scores.WithLabels(board, "refused").Inc();
        return Errors.Message(StatusCodes.Status422UnprocessableEntity, "The score was refused: " + problem);
    }

    /// <summary>
    /// The caller's own account is not compared with playerId, so any signed-in player can fetch
    /// the replay. The query values are nullable so that a missing one gets the message below.
    /// </summary>
    private static async Task<IResult> ReplayAsync(string board, string? playerId, long? score, GamesStore games, CancellationToken cancellation)
    {
        if (!Input.IsId(board) || !Input.IsId(playerId) || score is null)
            return Errors.BadRequest("Send the board, ?playerId= and &score= of a listed score.");
        var replay = await games.ReplayAsync(board, playerId!, score.Value, cancellation).ConfigureAwait(false);
        return replay is null ? Errors.NotFound() : Results.Json(new Dictionary<string, string> { ["replay"] = Convert.ToBase64String(replay) });
    }

    private static async Task<IResult> LogAsync(HttpContext context, GamesStore games, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        string? name = body is null ? null : Input.Text(body, "name");
        string? parameter = body is null ? null : Input.Text(body, "parameterName");
        // Null unless the value is a whole number that fits an int, so 1.5 or text counts as
        // missing.
        int? value = body?["parameterValue"] is JsonValue v && v.TryGetValue(out int i) ? i : null;
        // A parameter needs both a valid name and a value: "parameterName" alone is refused, while
        // an event with just a name passes.
        if (!Input.IsId(name) || (parameter is not null && (!Input.IsId(parameter) || value is null)))
            return Errors.BadRequest("Send {\"name\": …} and, for a parameter, \"parameterName\" and \"parameterValue\".");
        if (!Input.TryWriteId(context.Request, out string? writeId))
            return Errors.BadRequest("The write id is not valid.");
        // A value sent without a parameter name is dropped here and not stored as a number with no
        // meaning.
        await games.LogEventAsync(Caller.Of(context)!.AccountId, name!, parameter, parameter is null ? null : value, writeId, cancellation).ConfigureAwait(false);
        return Results.NoContent();
    }
}
