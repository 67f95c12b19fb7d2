/*
 * Serves one page for moderating world levels and the two actions behind its buttons. PageAsync
 * puts the level looked up by id, if one was asked for, above the list of reported levels, and
 * both draw their button through the same local function. HideAsync and ShowAsync make the same
 * WorldLevels.HideAsync call with a different flag, then redirect to the page with the level's id,
 * so the operator sees its new state beside the message.
 */
using Korvalis.Levels;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Web;
using Korvalis.Server.World;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's world levels: the reported ones, most reported first, with their latest
/// reason, and any level by its id; each with a button that hides it from every list (with the
/// operator's reason) or lists it again, as the operator routes do.
/// </summary>
internal static class WorldLevelPages
{
    /// <summary>
    /// Passed to ReportedAsync as the limit. The page links to no further rows, so a level beyond
    /// them is reached by its id.
    /// </summary>
    private const int Rows = 50;

    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/world", PageAsync);
        console.MapPost("/world/{id}/hide", HideAsync);
        console.MapPost("/world/{id}/show", ShowAsync);
    }

    private static async Task<IResult> PageAsync(HttpContext context, string? id, string? done, WorldLevels levels, CancellationToken cancellation)
    {
        var token = ConsoleSession.Token(context);
        // HiddenAt alone decides which button a level gets. The level's id is part of the input's
        // id so that each label points to the field of its own row.
        Html Actions(WorldLevel level) => level.HiddenAt is null
            ? Html.Of($"""<form class="inline" method="post" action="/console/world/{level.Id}/hide">{token}<label class="inline" for="reason-{level.Id}">Reason</label> <input id="reason-{level.Id}" name="reason" maxlength="500"> <button class="danger" type="submit" aria-label="Hide {level.Name}">Hide</button></form>""")
            : Html.Of($"""<form class="inline" method="post" action="/console/world/{level.Id}/show">{token}<button type="submit" aria-label="List {level.Name} again">List again</button></form>""");
        Html found = Html.Empty;
        // A missing or blank id is a plain visit, not a failed search, so no "no world level"
        // message is shown.
        if (!string.IsNullOrWhiteSpace(id))
        {
            // An id that does not parse skips the lookup and ends in the same message as an
            // unknown one. Hidden levels are asked for too, as this is how an operator finds one
            // to list it again.
            var one = WorldLevelId.Read(id) is { } key ? await levels.GetAsync(key, unlisted: true, cancellation).ConfigureAwait(false) : null;
            // The pattern fails on null and otherwise takes the level out of the pair, so level is
            // set in the second branch.
            found = one is not var (level, _)
                ? Html.Of($"<p class=\"message\">There is no world level of that id.</p>")
                : Html.Of($"""
                    <div class="card"><dl class="facts">
                    <dt>Level</dt><dd>{level.Name} <code>{level.Id}</code></dd>
                    <dt>Maker</dt><dd><a href="/console/players/{Uri.EscapeDataString(level.MakerId)}">{level.Maker}</a></dd>
                    <dt>Listed</dt><dd>{(level.HiddenAt is { } hidden ? Html.Of($"no: hidden {Show.Date(hidden)}") : Html.Of($"yes"))}</dd>
                    </dl>{Actions(level)}</div>
                    """);
        }
        var reported = await levels.ReportedAsync(0, Rows, cancellation).ConfigureAwait(false);
        var body = reported.Select(r => Html.Of($"""
            <tr><td class="name">{r.Level.Name} <code>{r.Level.Id}</code></td><td class="name"><a href="/console/players/{Uri.EscapeDataString(r.Level.MakerId)}">{r.Level.Maker}</a></td><td class="num">{r.Reports}</td><td>{r.LatestReason}</td><td>{(r.Level.HiddenAt is null ? "listed" : "hidden")}</td><td>{Actions(r.Level)}</td></tr>
            """));
        // Only the two known codes bring a message; another value of done is ignored. The id asked
        // for is put back in the search field.
        var content = Html.Of($"""
            {ConsolePage.Message(done == "hidden" ? "The level is hidden from every list." : done == "shown" ? "The level is listed again." : null)}
            <form class="card row" method="get" action="/console/world" role="search">
            <div><label for="world-id">Level id</label><input id="world-id" name="id" value="{id ?? ""}" maxlength="20"></div>
            <button type="submit">Find</button>
            </form>
            {found}
            <h2>Reported levels</h2>
            {(reported.Count == 0 ? Html.Of($"<p class=\"message\">No level is reported.</p>") : Html.Of($"""
                <div class="scroll"><table><thead><tr><th scope="col">Level</th><th scope="col">Maker</th><th scope="col" class="num">Reports</th><th scope="col">Latest reason</th><th scope="col">State</th><th scope="col"><span class="muted">Action</span></th></tr></thead>
                <tbody>{body}</tbody></table></div>
                """))}
            """);
        return ConsolePage.Show(context, "World levels", content, "/console/world");
    }

    private static async Task<IResult> HideAsync(string id, HttpContext context, WorldLevels levels, ILoggerFactory logs, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        // A missing field reads as empty, and outer spaces do not count towards the limit below.
        string? reason = form["reason"].ToString().Trim();
        if (reason.Length > 500 || !Input.IsPlainText(reason))
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "A reason is at most 500 characters of plain text.");
        // The id must parse before the service is called, and false from the service gives the
        // same 404. An empty reason is passed on as null.
        if (WorldLevelId.Read(id) is not { } key || !await levels.HideAsync(key, hide: true, reason.Length == 0 ? null : reason, cancellation).ConfigureAwait(false))
            return ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no world level of that id.");
        logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator hid the world level {Level} in the console", key);
        // Uses the parsed key and not the id as sent, so the address holds the key's own text.
        return Results.Redirect("/console/world?id=" + key + "&done=hidden");
    }

    /// <summary>
    /// Reads no form, since the id in the route is all it needs.
    /// </summary>
    private static async Task<IResult> ShowAsync(string id, WorldLevels levels, ILoggerFactory logs, CancellationToken cancellation)
    {
        // Listing again is the hide call with hide: false, and it carries no reason.
        if (WorldLevelId.Read(id) is not { } key || !await levels.HideAsync(key, hide: false, null, cancellation).ConfigureAwait(false))
            return ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no world level of that id.");
        // Reached only once the service has accepted the change, so refused requests leave no such
        // entry.
        logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator listed the world level {Level} again in the console", key);
        return Results.Redirect("/console/world?id=" + key + "&done=shown");
    }
}
