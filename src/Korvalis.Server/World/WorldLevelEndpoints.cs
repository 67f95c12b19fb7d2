/*
 * Turns HTTP requests for world levels into calls on WorldLevels and its answers into JSON or
 * error results; the handlers keep no state of their own and receive what they need as parameters.
 * A handler that takes an id first reads it into a key, then checks the rest of the request, and
 * only then asks the database. Publishing and clearing share a longer path: raise the body limit,
 * read the body, decode the replay, look for an earlier copy, have ScoreProof play it back, and
 * store the result. That order keeps the costly check for requests that nothing cheaper can
 * answer. Small helpers at the end build the answers the handlers share, and those that return
 * null mean "go on".
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvalis.Levels;
using Korvalis.Replays;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Metrics;
using Korvalis.Server.Proof;
using Korvalis.Server.Security;
using Microsoft.AspNetCore.Http.Features;

namespace Korvalis.Server.World;

/// <summary>
/// World levels for players: publish a level with the replay of its maker's clear, which the
/// server plays back before the level is listed; browse the listed levels by newest, most
/// played, best liked or hardest, a page at a time, with a search by name or maker; fetch one
/// by its short id; count a play, once per player; report a clear with its replay, proven the same way; read a
/// level's record table and any of its clears' replays; like a level once; report it. For the
/// operators: the reported levels, any level, and hiding a level or showing it again.
/// </summary>
internal static class WorldLevelEndpoints
{
    /// <summary>Rows of a page when the request does not say.</summary>
    public const int PageSize = 20;

    /// <summary>
    /// Handler parameters are bound by name to the route and query, so renaming id, clearId, order,
    /// page, count or search in a handler changes what clients must send.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        // The handlers that write take Caller.Of(context) as not null, so they belong in this
        // group, where a player is required. The routes that write also ask for RequireStanding;
        // the GET routes do not.
        var player = routes.MapGroup("/v1/world-levels").RequirePlayer();
        player.MapPost("", PublishAsync).RequireStanding()
            .WithSummary("Publishes a level: {\"code\": its level code, \"replay\": the replay of the maker's clear in Base64}. 201 with its id; 200 with the id when the player published it before, in this code or another of the same layout.");
        player.MapGet("", PageAsync)
            .WithSummary("Listed levels, ?order=newest|played|liked|hardest, ?page= from 0 of ?count= (up to 50) rows, ?search= in names and makers' names; {\"levels\", \"more\"}.");
        player.MapGet("/{id}", LevelAsync).WithSummary("A listed level with its code.");
        player.MapPost("/{id}/plays", PlayAsync).RequireStanding().WithSummary("Counts a play of the level, once per player: {\"counted\": whether this play counted, \"plays\"}.");
        player.MapPost("/{id}/clears", ClearAsync).RequireStanding()
            .WithSummary("Reports a clear: {\"replay\": its replay in Base64}, proven by playing it back; a run counts once.");
        player.MapGet("/{id}/records", RecordsAsync).WithSummary("The record table: each player's fastest proven clear, fastest first, ?count= (up to 50) rows.");
        // The long constraint is part of the match: a clearId that is not a whole number finds no
        // route and never reaches ReplayAsync.
        player.MapGet("/{id}/records/{clearId:long}/replay", ReplayAsync).WithSummary("The replay of a clear of the record table, in Base64.");
        player.MapPut("/{id}/like", LikeAsync).RequireStanding().WithSummary("Likes the level; a player's like counts once.");
        player.MapPost("/{id}/reports", ReportAsync).RequireStanding().WithSummary("Reports the level to the operators: {\"reason\": 1 to 500 characters}.");

        var admin = routes.MapGroup("/v1/admin/world-levels").RequireOperator();
        // A literal segment wins over a parameter in routing, so "reported" comes here and is not
        // taken as the id of the route below.
        admin.MapGet("/reported", ReportedAsync).WithSummary("The reported levels, most reported first, hidden ones too, ?page= and ?count=.");
        admin.MapGet("/{id}", AnyLevelAsync).WithSummary("Any level, hidden or of a banned maker too, with its code.");
        admin.MapPost("/{id}/hide", HideAsync).WithSummary("Hides a level from every list: {\"reason\"} (optional).");
        admin.MapDelete("/{id}/hide", ShowAsync).WithSummary("Lists a hidden level again.");
    }

    /// <summary>
    /// Steps run from cheap to costly: the code and Base64 are read, an earlier level is looked
    /// for, the replay file is decoded, and only then is it played back. The early search saves a
    /// check but does not decide: WorldLevels.PublishAsync has the last word when two publishes
    /// meet.
    /// </summary>
    private static async Task<IResult> PublishAsync(HttpContext context, WorldLevels levels, ScoreProof proof, ServerSettings settings, CancellationToken cancellation)
    {
        // Must come before the body is read: once reading has begun, the server no longer lets the
        // limit be changed.
        AllowReplay(context, settings);
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        string? code = body is null ? null : Input.Text(body, "code");
        string? text = body is null ? null : Input.Text(body, "replay");
        if (code is null || text is null)
            return Errors.BadRequest("Send {\"code\": the level code, \"replay\": the replay of your clear of it in Base64}.");
        // The trimmed code is the one searched for, checked and stored. Since levels are matched
        // by equal code, a stray space or line break would otherwise make the same code look like
        // another.
        code = code.Trim();
        if (LevelCode.Decode(code, out string? unread) is not { } level)
            return Errors.Message(StatusCodes.Status422UnprocessableEntity, "The level was refused: " + unread);
        if (ReadReplay(text, settings, out var replay) is { } bad)
            return bad;
        string account = Caller.Of(context)!.AccountId;
        // A publish sent again (its answer lost, or queued twice), or the same layout in another code
        // (renamed, verified again, written otherwise), is answered with the level's id, without a second check.
        byte[] layout = level.LayoutDigest();
        // Only the Base64 of the replay has been read by now, so a repeated publish is answered
        // with its id even if the replay file inside is damaged.
        if (await levels.SameLevelAsync(code, layout, cancellation).ConfigureAwait(false) is { } before)
            return Before(before, account);
        // The decoded run is needed for its digest below, and decoding here refuses a damaged file
        // without using up a check.
        if (ReplayFile.Decode(replay!, out string? damaged) is not { } run)
            return Refused("The level was refused: ", damaged!);
        var (outcome, problem, proven) = await proof.CheckClearAsync(account, code, replay!, context.RequestAborted).ConfigureAwait(false);
        // Outcomes are sorted in order: first those where no verdict was reached, then a refusal.
        // Only after both is proven taken as not null.
        if (TryAgain(context, outcome, "publish the level again") is { } later)
            return later;
        if (outcome == ProofOutcome.Refused)
            return Refused("The level was refused: its replay does not prove that you cleared it: ", problem!);
        var clear = Proven(proven!, replay!, ReplayFile.RunDigest(run));
        // The stored name comes from the decoded level, passed through CleanName; the request has
        // no name field of its own.
        var (published, id) = await levels.PublishAsync(account, MyLevels.CleanName(level.Name), code, layout, clear, cancellation).ConfigureAwait(false);
        // The same layout may have been published while the replay was being checked. The store
        // answers with an outcome rather than a maker, so the outcome is turned back into the pair
        // Before compares: AlreadyPublished becomes 200 with the id, TakenByAnother becomes 409.
        if (published != PublishOutcome.Published)
            return Before((id, published == PublishOutcome.AlreadyPublished ? account : ""), account);
        ServerMetrics.WorldLevels.WithLabels("published").Inc();
        return Results.Json(new Dictionary<string, object> { ["id"] = id, ["published"] = true, ["recordMs"] = clear.TimeMs }, statusCode: StatusCodes.Status201Created);
    }

    /// <summary>
    /// The maker gets 200 with published false, so sending again is harmless; anyone else gets 409
    /// naming the level that holds the code or layout.
    /// </summary>
    private static IResult Before((string Id, string AccountId) before, string account) => before.AccountId == account
        ? Results.Json(new Dictionary<string, object> { ["id"] = before.Id, ["published"] = false })
        : Errors.Message(StatusCodes.Status409Conflict, "This level is published already, as " + before.Id + ".");

    private static async Task<IResult> PageAsync(string? order, int? page, int? count, string? search, WorldLevels levels, CancellationToken cancellation)
    {
        // A missing order means newest, while an unknown one gives null and is refused below. The
        // match is exact, so "Played" is unknown.
        WorldOrder? by = order switch
        {
            null or "newest" => WorldOrder.Newest,
            "played" => WorldOrder.MostPlayed,
            "liked" => WorldOrder.BestLiked,
            "hardest" => WorldOrder.Hardest,
            _ => null,
        };
        // Comparisons with a missing page or count are false, so absent values pass here and get
        // their defaults below.
        if (by is null || page is < 0 || count is < 1 or > WorldLevels.MaxPage)
            return Errors.BadRequest("Send ?order= newest, played, liked or hardest, ?page= from 0 and ?count= from 1 to " + WorldLevels.MaxPage + ".");
        // A search of nothing but spaces becomes null, which the store takes as no filter; the
        // length limit counts what is left after trimming.
        search = search?.Trim();
        if (search is { Length: 0 })
            search = null;
        if (search is { Length: > 40 } || (search is not null && !Input.IsPlainText(search)))
            return Errors.BadRequest("A search is at most 40 characters of plain text.");
        int rows = count ?? PageSize;
        // The offset is the page times the rows, so page 2 with 20 rows starts after 40 levels. A
        // client must keep the same count while paging, or rows repeat or are skipped.
        var (list, more) = await levels.PageAsync(by.Value, search, (page ?? 0) * rows, rows, cancellation).ConfigureAwait(false);
        return Results.Json(new JsonObject { ["levels"] = new JsonArray([.. list.Select(Json)]), ["more"] = more });
    }

    private static async Task<IResult> LevelAsync(string id, WorldLevels levels, CancellationToken cancellation) =>
        await OneAsync(id, levels, unlisted: false, cancellation).ConfigureAwait(false);

    private static async Task<IResult> AnyLevelAsync(string id, WorldLevels levels, CancellationToken cancellation) =>
        await OneAsync(id, levels, unlisted: true, cancellation).ConfigureAwait(false);

    /// <summary>
    /// Serves players and operators alike; unlisted is the only difference, and true drops the
    /// store's conditions on hidden levels and banned makers.
    /// </summary>
    private static async Task<IResult> OneAsync(string id, WorldLevels levels, bool unlisted, CancellationToken cancellation)
    {
        // The key Read returns, not the text from the request, is used in the query and in the
        // message.
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        // The pattern fails only when the answer is null; otherwise it takes the pair apart into
        // level and code.
        if (await levels.GetAsync(key, unlisted, cancellation).ConfigureAwait(false) is not var (level, code))
            return Errors.Message(StatusCodes.Status404NotFound, "There is no world level " + key + ".");
        // The code is added only here, so lists stay small and a client fetches the level by id to
        // play it.
        var json = Json(level);
        json["code"] = code;
        return Results.Json(json);
    }

    // A play sent again, or played again, is answered as a success with the level's plays: it counts once per player.
    private static async Task<IResult> PlayAsync(string id, HttpContext context, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        // No GetAsync is needed first: the store's statement tests that the level is listed and
        // counts the play in one go, and gives null for an unlisted one.
        if (await levels.PlayAsync(key, Caller.Of(context)!.AccountId, cancellation).ConfigureAwait(false) is not var (counted, plays))
            return NoLevel(key);
        return Results.Json(new Dictionary<string, object> { ["counted"] = counted, ["plays"] = plays });
    }

    /// <summary>
    /// Follows the path of PublishAsync, but the level code comes from the database and not from
    /// the client, so the replay is checked against the level as published.
    /// </summary>
    private static async Task<IResult> ClearAsync(string id, HttpContext context, WorldLevels levels, ScoreProof proof, ServerSettings settings, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        AllowReplay(context, settings);
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        if ((body is null ? null : Input.Text(body, "replay")) is not { } text)
            return Errors.BadRequest("Send {\"replay\": the replay of the clear in Base64}.");
        if (ReadReplay(text, settings, out var replay) is { } bad)
            return bad;
        // Fetches the code the check needs, and turns away a hidden level or one of a banned maker
        // before any replay is played back.
        if (await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is not var (_, code))
            return NoLevel(key);
        if (ReplayFile.Decode(replay!, out string? damaged) is not { } run)
            return Refused("The clear was refused: ", damaged!);
        // Taken from the decoded run, and used twice: for the early look at repeated runs and as
        // the RunDigest stored with the clear.
        byte[] digest = ReplayFile.RunDigest(run);
        // A run counts once: sent again after its answer was lost, it is answered as before without a second check.
        if (await levels.RunUsedAsync(key, digest, cancellation).ConfigureAwait(false))
            return Results.Json(new Dictionary<string, object> { ["applied"] = false, ["proven"] = true });
        string account = Caller.Of(context)!.AccountId;
        var (outcome, problem, proven) = await proof.CheckClearAsync(account, code, replay!, context.RequestAborted).ConfigureAwait(false);
        if (TryAgain(context, outcome, "send the clear again") is { } later)
            return later;
        if (outcome == ProofOutcome.Refused)
            return Refused("The clear was refused: ", problem!);
        var clear = Proven(proven!, replay!, digest);
        // A file of a play cleared before (idle frames before the launch, idle input) is known only
        // once it was played back: it counts for nobody, as the same file sent again.
        var stored = await levels.ClearAsync(key, account, clear, cancellation).ConfigureAwait(false);
        // The level was there when its code was fetched, so this outcome means its row went away
        // while the replay was being checked.
        if (stored == ClearOutcome.NoLevel)
            return NoLevel(key);
        // "repeated" counts only plays recognised after a check; a run found by its digest above
        // returned without touching the metric.
        ServerMetrics.WorldLevels.WithLabels(stored == ClearOutcome.Stored ? "cleared" : "repeated").Inc();
        // A repeated play still gets 200, with applied false. The time is that of this replay,
        // which need not be the player's best or the level's record.
        return Results.Json(new Dictionary<string, object> { ["applied"] = stored == ClearOutcome.Stored, ["proven"] = true, ["timeMs"] = clear.TimeMs });
    }

    /// <summary>
    /// The check gives its two digests as hexadecimal text and the table keeps bytes, so "0aff"
    /// becomes the two bytes 10 and 255. Text that is not valid hexadecimal throws.
    /// </summary>
    private static ProvenClear Proven(ReplayCheck.Agreed check, byte[] replay, byte[] runDigest) =>
        new(check.PlayTimeMs, replay, runDigest, Convert.FromHexString(check.PlayDigest), Convert.FromHexString(check.InputDigest));

    private static async Task<IResult> RecordsAsync(string id, int? count, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        if (count is < 1 or > WorldLevels.MaxPage)
            return Errors.BadRequest("Send ?count= from 1 to " + WorldLevels.MaxPage + ".");
        // The store's record query looks at banned players but not at whether the level is listed,
        // so this look keeps the tables of hidden levels from players.
        if (await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is null)
            return NoLevel(key);
        var rows = await levels.RecordsAsync(key, count ?? 10, cancellation).ConfigureAwait(false);
        // The rank is the position in the list, so equal times do not share one: two clears of
        // 9000 ms at the top get ranks 1 and 2, the one reported earlier first.
        return Results.Json(new JsonArray([.. rows.Select((r, i) => (JsonNode)new JsonObject
        {
            ["rank"] = i + 1,
            ["clearId"] = r.ClearId,
            ["playerId"] = r.PlayerId,
            ["player"] = r.Player,
            ["timeMs"] = r.TimeMs,
            ["reportedAt"] = r.ReportedAt,
        })]));
    }

    private static async Task<IResult> ReplayAsync(string id, long clearId, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        if (await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is null)
            return NoLevel(key);
        // Both ids go into the query, so a clear of another level gives null, as does one whose
        // player is banned; either is answered with 404.
        var replay = await levels.ReplayAsync(key, clearId, cancellation).ConfigureAwait(false);
        return replay is null ? Errors.NotFound() : Results.Json(new Dictionary<string, string> { ["replay"] = Convert.ToBase64String(replay) });
    }

    private static async Task<IResult> LikeAsync(string id, HttpContext context, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        // LikeAsync in the store asks only whether the level's row exists; this look is what stops
        // a player liking an unlisted level.
        if (await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is null)
            return NoLevel(key);
        if (await levels.LikeAsync(key, Caller.Of(context)!.AccountId, cancellation).ConfigureAwait(false) is not var (added, likes))
            return NoLevel(key);
        // Liking again succeeds with liked false and the unchanged number of likes.
        return Results.Json(new Dictionary<string, object> { ["liked"] = added, ["likes"] = likes });
    }

    private static async Task<IResult> ReportAsync(string id, HttpContext context, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        string? reason = (body is null ? null : Input.Text(body, "reason"))?.Trim();
        // The length pattern also fails for null, which covers a missing body or reason, so
        // IsPlainText is only reached with real text. The length is that of the trimmed reason.
        if (reason is not { Length: > 0 and <= 500 } || !Input.IsPlainText(reason))
            return Errors.BadRequest("Send {\"reason\": 1 to 500 characters of plain text}.");
        if (await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is null)
            return NoLevel(key);
        // A second report by the same player replaces the reason and time of the first and is
        // answered with 204 too, so it does not raise the level's report count.
        return await levels.ReportAsync(key, Caller.Of(context)!.AccountId, reason, cancellation).ConfigureAwait(false) ? Results.NoContent() : NoLevel(key);
    }

    private static async Task<IResult> ReportedAsync(int? page, int? count, WorldLevels levels, CancellationToken cancellation)
    {
        if (page is < 0 || count is < 1 or > WorldLevels.MaxPage)
            return Errors.BadRequest("Send ?page= from 0 and ?count= from 1 to " + WorldLevels.MaxPage + ".");
        int rows = count ?? PageSize;
        var list = await levels.ReportedAsync((page ?? 0) * rows, rows, cancellation).ConfigureAwait(false);
        // Each row is the usual level object with two more fields, so operators read these levels
        // in the same form as any list.
        return Results.Json(new JsonArray([.. list.Select(r =>
        {
            var json = Json(r.Level);
            json["reports"] = r.Reports;
            json["latestReason"] = r.LatestReason;
            return (JsonNode)json;
        })]));
    }

    private static async Task<IResult> HideAsync(string id, HttpRequest request, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        string? reason = null;
        // The body is optional: it is read only when the request states a length above zero, and
        // otherwise the reason stays null.
        if (request.ContentLength is > 0)
        {
            var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
            reason = body is null ? null : Input.Text(body, "reason");
            // Tells a missing reason from a wrong one: {"reason": null} passes as no reason, while
            // a reason that is present but yields no text is refused, as are a body that is no
            // object and a text over 500 characters.
            if (body is null || (body["reason"] is not null && reason is null) || reason is { Length: > 500 })
                return Errors.BadRequest("Send nothing or {\"reason\": a text of at most 500 characters}.");
        }
        // Hiding a hidden level succeeds and keeps the time it was first hidden, but replaces the
        // reason, even with none.
        return await levels.HideAsync(key, hide: true, reason, cancellation).ConfigureAwait(false) ? Results.NoContent() : NoLevel(key);
    }

    private static async Task<IResult> ShowAsync(string id, WorldLevels levels, CancellationToken cancellation)
    {
        if (WorldLevelId.Read(id) is not { } key)
            return Errors.BadRequest("The level id is not valid.");
        // The reason must be null here, since the store's statement for showing matches no row
        // otherwise. A level that was not hidden is answered with 204 as well.
        return await levels.HideAsync(key, hide: false, null, cancellation).ConfigureAwait(false) ? Results.NoContent() : NoLevel(key);
    }

    /// <summary>
    /// The one form of a level in every answer, so a changed name here reaches all clients. The
    /// share is rounded to four places: 1 clear in 3 plays gives 0.3333. recordMs is null without a
    /// counting clear, and hidden tells only of an operator's hiding, not of a banned maker.
    /// </summary>
    private static JsonObject Json(WorldLevel level) => new()
    {
        ["id"] = level.Id,
        ["name"] = level.Name,
        ["makerId"] = level.MakerId,
        ["maker"] = level.Maker,
        ["publishedAt"] = level.PublishedAt,
        ["plays"] = level.Plays,
        ["clears"] = level.Clears,
        ["likes"] = level.Likes,
        ["clearShare"] = Math.Round(level.ClearShare, 4),
        ["recordMs"] = level.RecordMs,
        ["hidden"] = level.HiddenAt is not null,
    };

    // A check that could not be made now is answered with when to try again, as for scores.
    private static IResult? TryAgain(HttpContext context, ProofOutcome outcome, string what)
    {
        // Null tells the caller that a verdict was reached and it should go on; the caller must
        // still test for Refused.
        if (outcome is not (ProofOutcome.OverQuota or ProofOutcome.Busy or ProofOutcome.CallerGone))
            return null;
        // The header counts in seconds and goes with both answers: 429 when the player's own quota
        // is full, 503 for the other two outcomes.
        context.Response.Headers.RetryAfter = "1";
        return outcome == ProofOutcome.OverQuota
            ? Errors.Message(StatusCodes.Status429TooManyRequests, "This player has too many replays being checked; " + what + " in a moment.")
            : Errors.Message(StatusCodes.Status503ServiceUnavailable, "The clear could not be checked now; " + what + " later.");
    }

    // A request that carries a replay may be larger than other requests.
    private static void AllowReplay(HttpContext context, ServerSettings settings)
    {
        // A server without this feature, or one that has begun reading the body, is left with its
        // limit, since setting a read-only limit throws.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = settings.MaxScoreRequestBytes;
    }

    /// <summary>
    /// Returns the error to answer with, or null when the replay was read; only after null may
    /// callers take replay as set.
    /// </summary>
    private static IResult? ReadReplay(string text, ServerSettings settings, out byte[]? replay)
    {
        replay = Input.Base64(text, settings.MaxReplayBytes, out bool tooLarge);
        // Tested before the null check, so a replay over the limit is answered as too large and
        // not as bad Base64.
        if (tooLarge)
            return Errors.Message(StatusCodes.Status413PayloadTooLarge, "The replay is larger than " + settings.MaxReplayBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
        return replay is null ? Errors.BadRequest("The replay is not Base64.") : null;
    }

    /// <summary>
    /// Counts and answers refusals that concern the replay; a level code that does not decode is
    /// answered directly and leaves the metric alone. The two texts are joined as they are, so the
    /// first must bring its own colon and space.
    /// </summary>
    private static IResult Refused(string what, string problem)
    {
        ServerMetrics.WorldLevels.WithLabels("refused").Inc();
        return Errors.Message(StatusCodes.Status422UnprocessableEntity, what + problem);
    }

    /// <summary>
    /// Players get the same words for an id that does not exist and for an unlisted level, so the
    /// answer does not reveal that a hidden level is there.
    /// </summary>
    private static IResult NoLevel(string id) => Errors.Message(StatusCodes.Status404NotFound, "There is no world level " + id + ".");
}
