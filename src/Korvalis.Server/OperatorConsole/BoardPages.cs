/*
 * Serves one GET page and one POST action on the console's route group, whose filter has already
 * checked the session and, for the post, the form token. The page is built from two reads, the
 * board's seasons and one slice of its rows, and its links carry board, season and page in the
 * query, so nothing is kept between requests. Starting a season redirects back to that page, where
 * the done parameter picks the message. The remove buttons post to a route under /console/players,
 * not to one mapped here.
 */
using System.Globalization;
using Korvalis.Server.Data;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's boards: a board's season in pages with banned players included (as the
/// operator route reads it), each row with a button that removes the score, and the start of
/// the board's next season.
/// </summary>
internal static class BoardPages
{
    /// <summary>
    /// Rows shown on a page; both the offset and the look-ahead for a next page are worked out from
    /// this number.
    /// </summary>
    private const int PageRows = 50;

    public static void Map(RouteGroupBuilder console)
    {
        // Paths are relative to the group's /console prefix, so this one answers /console/boards.
        console.MapGet("/boards", PageAsync);
        console.MapPost("/boards/{board}/seasons", StartSeasonAsync);
    }

    private static async Task<IResult> PageAsync(HttpContext context, string? board, string? season, string? page, string? done, Leaderboards boards, ServerSettings settings, CancellationToken cancellation)
    {
        // A missing or empty name falls back to the event board, and the result still has to pass
        // the checks below.
        string shown = string.IsNullOrEmpty(board) ? PublicPages.EventBoard(settings) : board;
        if (!Input.IsId(shown) || !settings.TakesScoresOn(shown))
            return ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no board of that name.");
        // An absent number is held as null, and null > 100_000 is false, so it passes and gets its
        // default below. The cap keeps the offset well within an int: page 100,000 gives 99,999 *
        // 50 = 4,999,950.
        if (!Show.TryNumber(season, 1, out int? seasonNumber) || !Show.TryNumber(page, 1, out int? pageNumber) || pageNumber > 100_000)
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "The season and the page are whole numbers from 1.");
        var seasons = await boards.SeasonsAsync(shown, cancellation).ConfigureAwait(false);
        // The last entry is taken as the running season, so the list must not be empty and must
        // end with the newest.
        int current = seasons[^1].Season;
        // A season past the current one is pulled back to it: with current 4, season 9 shows
        // season 4, as does no season at all.
        int number = pageNumber ?? 1, inSeason = Math.Min(seasonNumber ?? current, current);
        // Page 3 skips 100 rows and asks for 51; the 51st is not shown and only tells whether a
        // next page exists.
        var rows = await boards.PageAsync(new BoardQuery(shown, inSeason, false, (number - 1) * PageRows, PageRows + 1), withBanned: true, cancellation).ConfigureAwait(false);
        string Link(string b, int s, int p) => "/console/boards?board=" + Uri.EscapeDataString(b) + "&season=" + s.ToString(CultureInfo.InvariantCulture) + (p > 1 ? "&page=" + p.ToString(CultureInfo.InvariantCulture) : "");
        // One token serves all the forms of the page, the row buttons and the season form alike.
        var token = ConsoleSession.Token(context);
        var boardLinks = settings.ProvenBoards.Concat(settings.Boards).Distinct().Select(b => b == shown
            ? Html.Of($"<a href=\"{Link(b, 1, 1)}\" aria-current=\"page\">{b}</a>")
            : Html.Of($"<a href=\"{Link(b, 1, 1)}\">{b}</a>"));
        var seasonLinks = seasons.Select(s => s.Season == inSeason
            ? Html.Of($"<a href=\"{Link(shown, s.Season, 1)}\" aria-current=\"page\">Season {s.Season}</a>")
            : Html.Of($"<a href=\"{Link(shown, s.Season, 1)}\">Season {s.Season}</a>"));
        // Take drops the look-ahead row. Each form posts the raw score in a hidden field while the
        // cell shows it formatted, so a removal does not depend on reading display text back.
        var body = rows.Take(PageRows).Select(r => Html.Of($"""
            <tr><td class="num">{r.Rank}</td><td class="name"><a href="/console/players/{Uri.EscapeDataString(r.PlayerId)}">{r.DisplayName}</a></td><td class="num">{Show.Time(r.Score)}{Show.OfflineMark(r.Offline)}</td><td>{Show.Date(r.ReportedAt)}</td>
            <td><form class="inline" method="post" action="/console/players/{Uri.EscapeDataString(r.PlayerId)}/scores/remove">{token}<input type="hidden" name="board" value="{shown}"><input type="hidden" name="score" value="{r.Score}"><input type="hidden" name="back" value="board"><button class="danger" type="submit" aria-label="Remove the score {Show.Time(r.Score)} of {r.DisplayName}">Remove</button></form></td></tr>
            """));
        var previous = number > 1 ? Html.Of($"<a href=\"{Link(shown, inSeason, number - 1)}\">Previous page</a>") : Html.Empty;
        var next = rows.Count > PageRows ? Html.Of($"<a href=\"{Link(shown, inSeason, number + 1)}\">Next page</a>") : Html.Empty;
        // The done parameter is compared with fixed words, so any other value shows no message;
        // the season number in the message comes from the list just read, not from the query.
        var content = Html.Of($"""
            {ConsolePage.Message(done == "season" ? "Season " + current.ToString(CultureInfo.InvariantCulture) + " has begun." : done == "removed" ? "The score is removed." : null)}
            <nav class="seasons" aria-label="Boards">{boardLinks}</nav>
            <nav class="seasons" aria-label="Seasons">{seasonLinks}</nav>
            <p class="muted">Each player's best of the season, banned players included (the public board leaves them out).</p>
            {(rows.Count == 0 ? Html.Of($"<p class=\"message\">No scores in this season.</p>") : Html.Of($"""
                <div class="scroll"><table><thead><tr><th scope="col" class="num">Place</th><th scope="col">Player</th><th scope="col" class="num">Score</th><th scope="col">Reported</th><th scope="col"><span class="muted">Action</span></th></tr></thead>
                <tbody>{body}</tbody></table></div>
                """))}
            <nav class="pager" aria-label="Pages">{previous}<span>Page {number}</span>{next}</nav>
            <section class="card" aria-labelledby="h-season">
            <h2 id="h-season">Start season {current + 1}</h2>
            <p>The board starts empty; season {current} and the older ones stay readable by number.</p>
            <form class="row" method="post" action="/console/boards/{Uri.EscapeDataString(shown)}/seasons">{token}
            <div><input id="confirm-season" name="confirm" type="checkbox" value="yes" required> <label for="confirm-season" class="inline">I mean to start a new season</label></div>
            <button type="submit">Start season {current + 1}</button></form>
            </section>
            """);
        return ConsolePage.Show(context, "Board " + shown, content, "/console/boards");
    }

    private static async Task<IResult> StartSeasonAsync(string board, HttpContext context, Leaderboards boards, ServerSettings settings, ILoggerFactory logs, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        if (!Input.IsId(board) || !settings.TakesScoresOn(board))
            return ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no board of that name.");
        // The checkbox is required only by the browser, so the handler asks again; a missing field
        // does not equal "yes" and is refused.
        if (form["confirm"] != "yes")
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "Tick the box that says you mean to start a new season.");
        int season = await boards.StartSeasonAsync(board, cancellation).ConfigureAwait(false);
        logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator started season {Season} of {Board} in the console", season, board);
        // After the redirect a reload repeats the GET and does not start another season. With no
        // season in the address, the page opens on the current one, which is now the new one.
        return Results.Redirect("/console/boards?board=" + Uri.EscapeDataString(board) + "&done=season");
    }
}
