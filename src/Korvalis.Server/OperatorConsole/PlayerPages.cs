/*
 * Serves the operator's search for players and the page of one player, with the forms that act on
 * that player. Map binds the routes; each action checks its input, calls PlayerAdministration and,
 * when it goes through, answers with a redirect, so reloading the page that follows does not post
 * again. The redirect carries a short code in the query's done, which the next page looks up in
 * Done for its message. The player page is built from the JSON that ExportAsync returns, so the
 * property names read here must match that export.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Server.Data;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's players: find one by id or by a part of the name; see their account, record,
/// devices, achievements and scores (all that an export holds); ban and unban them, remove a
/// score, delete the account. The work is done by <see cref="PlayerAdministration"/>, as for
/// the operator routes.
/// </summary>
internal static class PlayerPages
{
    /// <summary>
    /// The limit handed to the search, also compared with the number of results to tell whether the
    /// list may have been cut.
    /// </summary>
    private const int Found = 50;

    /// <summary>
    /// The keys are the codes that the redirects put in the query. A code missing here shows no
    /// message, so the address can pick one of these texts but cannot supply its own.
    /// </summary>
    private static readonly Dictionary<string, string> Done = new()
    {
        ["banned"] = "The player is banned.",
        ["unbanned"] = "The ban is lifted.",
        ["removed"] = "The score is removed.",
        ["deleted"] = "The account is deleted with everything kept for it.",
    };

    /// <summary>
    /// The routes are relative to the group given, while the links, forms and redirects below spell
    /// out /console/players in full, so the two must change together.
    /// </summary>
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/players", FindAsync);
        console.MapGet("/players/{id}", PlayerAsync);
        console.MapPost("/players/{id}/ban", BanAsync);
        // The id is checked first, so a malformed one does not reach the service; it gets the same
        // 404 as a false from UnbanAsync.
        console.MapPost("/players/{id}/unban", async (string id, PlayerAdministration players, CancellationToken cancellation) =>
            !Input.IsId(id) || !await players.UnbanAsync(id, cancellation).ConfigureAwait(false) ? NoPlayer() : Back(id, "unbanned"));
        console.MapPost("/players/{id}/scores/remove", RemoveScoreAsync);
        console.MapPost("/players/{id}/delete", DeleteAsync);
    }

    private static IResult NoPlayer() => ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no player of that id.");

    /// <summary>
    /// The id is escaped but done goes into the address as it stands, so it has to be a plain key
    /// of Done.
    /// </summary>
    private static IResult Back(string id, string done) => Results.Redirect("/console/players/" + Uri.EscapeDataString(id) + "?done=" + done);

    /// <summary>
    /// Without a search text the page holds the form alone. It is also where a deletion lands, with
    /// done=deleted.
    /// </summary>
    private static async Task<IResult> FindAsync(HttpContext context, string? q, string? done, PlayerAdministration players, CancellationToken cancellation)
    {
        // A missing, empty or blank query counts as no search, and spaces around a pasted id do
        // not spoil the match.
        string text = (q ?? "").Trim();
        Html results = Html.Empty;
        if (text.Length > 0)
        {
            var found = await players.FindAsync(text, Found, cancellation).ConfigureAwait(false);
            var rows = found.Select(p => Html.Of($"""
                <tr><td class="name"><a href="/console/players/{Uri.EscapeDataString(p.Id)}">{p.DisplayName}</a></td><td><code>{p.Id}</code></td><td>{Show.Date(p.CreatedAt)}</td><td>{(p.Banned ? "banned" : "")}</td></tr>
                """));
            // A full list cannot tell exactly 50 matches from more, so 50 results read "50 found
            // (the first 50)" while 49 read just "49 found".
            results = found.Count == 0
                ? Html.Of($"<p class=\"message\">No player has that id or a name holding it.</p>")
                : Html.Of($"""
                    <div class="scroll"><table>
                    <caption>{found.Count} found{(found.Count == Found ? " (the first " + Found.ToString(CultureInfo.InvariantCulture) + ")" : "")}</caption>
                    <thead><tr><th scope="col">Name</th><th scope="col">Id</th><th scope="col">Since</th><th scope="col">Ban</th></tr></thead>
                    <tbody>{rows}</tbody></table></div>
                    """);
        }
        var content = Html.Of($"""
            {ConsolePage.Message(done is not null && Done.TryGetValue(done, out var said) ? said : null)}
            <form class="card row" method="get" action="/console/players" role="search">
            <div><label for="q">Id or name</label><input id="q" name="q" value="{text}" size="32" maxlength="128"></div>
            <button type="submit">Find</button>
            </form>
            {results}
            """);
        return ConsolePage.Show(context, "Players", content, "/console/players");
    }

    /// <summary>
    /// One export feeds the whole page. The casts and null-forgiving marks rely on its shape: a
    /// missing account, devices, scores or achievements property throws here instead of leaving a
    /// gap in the page.
    /// </summary>
    private static async Task<IResult> PlayerAsync(string id, string? done, HttpContext context, PlayerAdministration players, CancellationToken cancellation)
    {
        // A malformed id stops before the lookup, and a null export means there is no such player.
        // Past this check export is set.
        if (!Input.IsId(id) || await players.ExportAsync(id, cancellation).ConfigureAwait(false) is not { } export)
            return NoPlayer();
        var account = export["account"]!.AsObject();
        string name = (string)account["displayName"]!;
        // The indexer gives null both for a JSON null and for a property that is not there, so
        // either one reads as not banned.
        bool banned = account["bannedAt"] is not null;
        // The same token goes into each form on the page: score removal, ban or unban, and
        // deletion.
        var token = ConsoleSession.Token(context);
        string self = "/console/players/" + Uri.EscapeDataString(id);

        var devices = export["devices"]!.AsArray().Select(d => Html.Of($"<tr><td><code>{(string)d!["id"]!}</code></td><td>{When(d["createdAt"])}</td></tr>"));
        // The operator sees the score as Show.Time formats it, but the hidden field carries the
        // bare number, since RemoveScoreAsync parses digits only. Board and score together name
        // what to remove; the player comes from the form's address.
        var scores = export["scores"]!.AsArray().Select(s => Html.Of($"""
            <tr><td>{(string)s!["board"]!}</td><td class="num">{(int)s["season"]!}</td><td class="num">{Show.Time((long)s["score"]!)}</td>
            <td>{((bool)s["proven"]! ? "proven" : "unproven")}{((bool)s["offline"]! ? ", offline" : "")}{((bool)s["hasReplay"]! ? ", replay" : "")}</td><td>{When(s["reportedAt"])}</td>
            <td><form class="inline" method="post" action="{self}/scores/remove">{token}<input type="hidden" name="board" value="{(string)s["board"]!}"><input type="hidden" name="score" value="{(long)s["score"]!}"><button class="danger" type="submit" aria-label="Remove the score {Show.Time((long)s["score"]!)} on {(string)s["board"]!}">Remove</button></form></td></tr>
            """));
        var achievements = export["achievements"]!.AsArray().Select(a => Html.Of($"<li>{(string)a!["id"]!} <span class=\"muted\">({When(a["unlockedAt"])})</span></li>"));
        // A player without a record shows the word "null". The indented form keeps its line breaks
        // because it is put in a pre element.
        string record = export["record"]?.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) ?? "null";

        // Just one of the two forms is drawn, by the ban state read above.
        var ban = !banned
            ? Html.Of($"""
                <form class="row" method="post" action="{self}/ban">{token}
                <div><label for="reason">Reason (optional)</label><input id="reason" name="reason" maxlength="500" size="40"></div>
                <button class="danger" type="submit">Ban</button></form>
                """)
            : Html.Of($"<form class=\"row\" method=\"post\" action=\"{self}/unban\">{token}<button type=\"submit\">Lift the ban</button></form>");
        // Scores and achievements say "None." when empty, while the devices table is drawn even
        // without rows. A null banReason reads "no reason given", which matches BanAsync passing
        // null for an empty reason.
        var content = Html.Of($"""
            {ConsolePage.Message(done is not null && Done.TryGetValue(done, out var said) ? said : null)}
            <section class="card" aria-labelledby="h-account">
            <h2 id="h-account">Account</h2>
            <dl class="facts">
            <dt>Id</dt><dd><code>{id}</code></dd>
            <dt>Since</dt><dd>{When(account["createdAt"])}</dd>
            <dt>Ban</dt><dd>{(!banned ? Html.Of($"none") : Html.Of($"since {When(account["bannedAt"])}: {(string?)account["banReason"] ?? "no reason given"}"))}</dd>
            <dt>Public page</dt><dd><a href="/players/{Uri.EscapeDataString(id)}">/players/{id}</a></dd>
            </dl>
            {ban}
            </section>
            <section class="card" aria-labelledby="h-scores">
            <h2 id="h-scores">Scores</h2>
            {(export["scores"]!.AsArray().Count == 0 ? Html.Of($"<p class=\"muted\">None.</p>") : Html.Of($"""
                <div class="scroll"><table><thead><tr><th scope="col">Board</th><th scope="col" class="num">Season</th><th scope="col" class="num">Score</th><th scope="col">Kind</th><th scope="col">Reported</th><th scope="col"><span class="muted">Action</span></th></tr></thead>
                <tbody>{scores}</tbody></table></div>
                """))}
            </section>
            <section class="card" aria-labelledby="h-devices">
            <h2 id="h-devices">Devices</h2>
            <div class="scroll"><table><thead><tr><th scope="col">Device</th><th scope="col">Joined</th></tr></thead><tbody>{devices}</tbody></table></div>
            </section>
            <section class="card" aria-labelledby="h-achievements">
            <h2 id="h-achievements">Achievements</h2>
            {(export["achievements"]!.AsArray().Count == 0 ? Html.Of($"<p class=\"muted\">None.</p>") : Html.Of($"<ul>{achievements}</ul>"))}
            </section>
            <section class="card" aria-labelledby="h-record">
            <h2 id="h-record">Record</h2>
            <pre>{record}</pre>
            </section>
            <section class="card" aria-labelledby="h-delete">
            <h2 id="h-delete">Delete the account</h2>
            <p>This removes the record, devices, scores and replays, run tickets, achievements and analytics of the player at once, and cannot be undone.</p>
            <form class="row" method="post" action="{self}/delete">{token}
            <div><input id="confirm" name="confirm" type="checkbox" value="yes" required> <label for="confirm" class="inline">I mean to delete this account</label></div>
            <button class="danger" type="submit">Delete the account</button></form>
            </section>
            """);
        return ConsolePage.Show(context, name, content, "/console/players");
    }

    /// <summary>
    /// The reason is checked before the id, so a bad reason gets a 400 even when the player does
    /// not exist.
    /// </summary>
    private static async Task<IResult> BanAsync(string id, HttpContext context, PlayerAdministration players, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        // A missing field gives an empty string, so leaving out the reason and sending a blank one
        // come to the same. Trimming first keeps outer spaces from counting towards the 500.
        string reason = form["reason"].ToString().Trim();
        // The form's maxlength binds only browsers that honour it, so the length is checked again
        // here; the two limits should stay equal.
        if (reason.Length > 500 || !Input.IsPlainText(reason))
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "A reason is a plain text of at most 500 characters.");
        // An empty reason is passed on as null, the value the player page shows as "no reason
        // given".
        return !Input.IsId(id) || !await players.BanAsync(id, reason.Length == 0 ? null : reason, cancellation).ConfigureAwait(false) ? NoPlayer() : Back(id, "banned");
    }

    /// <summary>
    /// Posted from the player page and from a board's page; the form's back field tells which one
    /// to return to.
    /// </summary>
    private static async Task<IResult> RemoveScoreAsync(string id, HttpContext context, PlayerAdministration players, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        string board = form["board"].ToString();
        // NumberStyles.None takes digits alone: "1234" passes, while "-1", " 12", "1,234", an
        // empty field and a number too large for a long all end in the 400.
        if (!Input.IsId(id) || !Input.IsId(board) || !long.TryParse(form["score"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out long score))
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "Send the board and the score to remove.");
        await players.RemoveScoresAsync(board, id, score, cancellation).ConfigureAwait(false);
        // A score removed from a board's page goes back to that board.
        return form["back"] == "board" ? Results.Redirect("/console/boards?board=" + Uri.EscapeDataString(board) + "&done=removed") : Back(id, "removed");
    }

    /// <summary>
    /// Checks run from the cheapest on: the confirmation, then the id's form, then the deletion
    /// itself, which answers false when there is nothing to delete.
    /// </summary>
    private static async Task<IResult> DeleteAsync(string id, HttpContext context, PlayerAdministration players, ILoggerFactory logs, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        // A browser leaves an unticked box out of the form, so a missing field fails this test
        // too. The box's required attribute works only in the browser; this check holds for any
        // other sender.
        if (form["confirm"] != "yes")
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "Tick the box that says you mean to delete the account.");
        if (!Input.IsId(id) || !await players.DeleteAccountAsync(id, cancellation).ConfigureAwait(false))
            return NoPlayer();
        // Logged after the service has reported success, so an entry stands for a deletion that
        // took place.
        logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator deleted the account {Account} in the console", id);
        // Back to the search and not to the player, whose page would now answer 404.
        return Results.Redirect("/console/players?done=deleted");
    }

    /// <summary>
    /// A null date, such as a property the export leaves out, gives an empty cell; a node that
    /// holds something other than a date throws.
    /// </summary>
    private static Html When(JsonNode? node) => node is null ? Html.Empty : Show.Date(node.GetValue<DateTime>());
}
