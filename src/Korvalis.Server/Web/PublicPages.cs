/*
 * Serves the read-only public site as HTML built on the server. Map ties each address to a
 * handler. A handler checks the text from the address first, then asks the stores, builds its
 * content as Html and hands it to PageLayout, while a miss ends in a 404 page through NotFound.
 * BoardPath and RunPath write the links that lead back to those routes, so a changed route must be
 * changed there too. EventBoard decides which board gets the short address, the event heading and
 * the runs on a player's page.
 */
using System.Globalization;
using Korvalis.Server.Data;
using Korvalis.Server.Endpoints;

namespace Korvalis.Server.Web;

/// <summary>
/// The public pages: a board's leaderboard by season, in pages; a player's page (name, best
/// runs of the event board this season, achievements); one listed run with its time, date and
/// its replay to download. They show only what the players' own routes show anyone: names,
/// scores, dates and proven replays, never a banned player, a device, a record or a reason.
/// </summary>
internal static class PublicPages
{
    /// <summary>
    /// Serves as page size, offset step and cut-off alike, so the three stay in step when it
    /// changes.
    /// </summary>
    public const int PageRows = 25;

    private const int BestRuns = 10;

    /// <summary>
    /// Parameters named in a route pattern are bound by that name: renaming a handler's board, id,
    /// playerId or score means renaming it in the pattern too.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        // Each page links this sheet, so a first view brings a second request; the exemption keeps
        // that one from counting against a rate limit.
        routes.MapGet(PageLayout.StylePath, PageLayout.Style).DisableRateLimiting().ExcludeFromDescription();
        routes.MapGet("/", () => Results.Redirect("/leaderboard")).ExcludeFromDescription();
        // Season and page arrive as text, not int, so that a malformed number reaches BoardAsync
        // and gets a readable page instead of the framework's bare 400.
        routes.MapGet("/leaderboard", (string? season, string? page, Leaderboards boards, ServerSettings settings, CancellationToken cancellation) =>
            BoardAsync(EventBoard(settings), season, page, boards, settings, cancellation)).ExcludeFromDescription();
        routes.MapGet("/leaderboard/{board}", BoardAsync).ExcludeFromDescription();
        routes.MapGet("/players/{id}", PlayerAsync).ExcludeFromDescription();
        routes.MapGet("/runs/{board}/{playerId}/{score}", RunAsync).ExcludeFromDescription();
        routes.MapGet("/runs/{board}/{playerId}/{score}/replay", ReplayAsync).ExcludeFromDescription();
    }

    /// <summary>The event level's board: the first proven board, else the first plain one.</summary>
    public static string EventBoard(ServerSettings settings) =>
        settings.ProvenBoards.FirstOrDefault() ?? settings.Boards.FirstOrDefault() ?? "";

    /// <summary>
    /// Escaping keeps an id within one path segment: a slash in it becomes %2F. Html.Of then
    /// encodes the result once more for the attribute it stands in, which is a separate matter.
    /// </summary>
    private static string BoardPath(string board, ServerSettings settings) =>
        board == EventBoard(settings) ? "/leaderboard" : "/leaderboard/" + Uri.EscapeDataString(board);

    /// <summary>
    /// The score is written as plain invariant digits because the run handlers parse it with
    /// NumberStyles.None: 245120 gives "/runs/BOARD/PLAYER/245120".
    /// </summary>
    private static string RunPath(string board, string playerId, long score) =>
        "/runs/" + Uri.EscapeDataString(board) + "/" + Uri.EscapeDataString(playerId) + "/" + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Problem answers with no-store, so a board or run that appears later is not hidden behind a
    /// cached 404.
    /// </summary>
    private static IResult NotFound(string what) => PageLayout.Problem(StatusCodes.Status404NotFound, "Not found", what);

    private static async Task<IResult> BoardAsync(string board, string? season, string? page, Leaderboards boards, ServerSettings settings, CancellationToken cancellation)
    {
        // Comes before the first query, so an unknown board costs no database work.
        if (!Input.IsId(board) || !settings.TakesScoresOn(board))
            return NotFound("There is no leaderboard of that name.");
        // A missing or empty value passes as null and gets its default below; "0", "-1", "1.5" or
        // "x" ends here with 400.
        if (!Show.TryNumber(season, 1, out int? seasonNumber) || !Show.TryNumber(page, 1, out int? pageNumber))
            return PageLayout.Problem(StatusCodes.Status400BadRequest, "Not a page", "The season and the page are whole numbers from 1.");
        var seasons = await boards.SeasonsAsync(board, cancellation).ConfigureAwait(false);
        // Relies on the list holding at least one season with the current one last; an empty list
        // would throw here.
        int current = seasons[^1].Season;
        int shown = seasonNumber ?? current;
        if (shown > current)
            return NotFound("That season has not begun.");
        int number = pageNumber ?? 1;
        // Widened to long before multiplying: page 2147483647 gives 53687091150, which would wrap
        // in an int. The check below makes the later cast to int exact; page 85899346, with offset
        // 2147483625, is the last to pass.
        long offset = (long)(number - 1) * PageRows;
        if (offset > int.MaxValue)
            return NotFound("There is no such page.");
        // One row more than the page shows says whether a next page exists.
        var rows = await boards.PageAsync(new BoardQuery(board, shown, false, (int)offset, PageRows + 1), withBanned: false, cancellation).ConfigureAwait(false);
        // 26 rows back mean another page follows, 25 or fewer mean this is the last. The extra row
        // must stay out of all that is shown, hence each Take(PageRows) and the Math.Min below.
        bool more = rows.Count > PageRows;
        string path = BoardPath(board, settings);
        // The season is always spelled out, so a link kept by a reader still shows the same season
        // after a new one begins. Page 1 is left out: Link(3, 1) ends in "?season=3", Link(3, 2)
        // in "?season=3&page=2".
        string Link(int s, int p) => path + "?season=" + s.ToString(CultureInfo.InvariantCulture) + (p > 1 ? "&page=" + p.ToString(CultureInfo.InvariantCulture) : "");

        var seasonLinks = seasons.Select(s => s.Season == shown
            ? Html.Of($"<a href=\"{Link(s.Season, 1)}\" aria-current=\"page\">Season {s.Season}</a>")
            : Html.Of($"<a href=\"{Link(s.Season, 1)}\">Season {s.Season}</a>"));
        // First throws if the season shown is not in the list, so SeasonsAsync has to return every
        // season up to the current one. The start may be null, and the page then leaves out the
        // "begun" part.
        var started = seasons.First(s => s.Season == shown).StartedAt;
        // Nothing is rendered yet: the sequence runs when the table takes it in. The display name
        // is a plain string and gets encoded, while the Show helpers return Html and go in as they
        // are.
        var body = rows.Take(PageRows).Select(r => Html.Of($"""
            <tr><td class="num">{r.Rank}</td><td class="name"><a href="/players/{Uri.EscapeDataString(r.PlayerId)}">{r.DisplayName}</a></td><td class="num"><a href="{RunPath(board, r.PlayerId, r.Score)}">{Show.Time(r.Score)}</a>{Show.OfflineMark(r.Offline)}</td><td>{Show.Date(r.ReportedAt)}</td></tr>
            """));
        // The caption counts from the offset: page 3 with 7 rows reads "places 51 to 57".
        var table = rows.Count == 0
            ? Html.Of($"<p class=\"message\">No runs in this season yet.</p>")
            : Html.Of($"""
                <div class="scroll"><table>
                <caption>Season {shown}, places {offset + 1} to {offset + Math.Min(rows.Count, PageRows)}</caption>
                <thead><tr><th scope="col" class="num">Place</th><th scope="col">Player</th><th scope="col" class="num">Time</th><th scope="col">Date</th></tr></thead>
                <tbody>{body}</tbody>
                </table></div>
                """);
        var previous = number > 1 ? Html.Of($"<a href=\"{Link(shown, number - 1)}\" rel=\"prev\">Previous page</a>") : Html.Empty;
        var next = more ? Html.Of($"<a href=\"{Link(shown, number + 1)}\" rel=\"next\">Next page</a>") : Html.Empty;
        // The offline note looks only at the rows on this page, so an offline run in the extra row
        // does not bring up a note without a mark to explain.
        var content = Html.Of($"""
            <nav class="seasons" aria-label="Seasons">{seasonLinks}</nav>
            <p class="muted">{(shown == current ? "The current season" : "A past season")}{(started is { } start ? Html.Of($", begun {Show.Date(start)}") : Html.Empty)}. Each player's best run{(Array.IndexOf(settings.ProvenBoards, board) >= 0 ? "; every time here was proven by its replay" : "")}.{(rows.Take(PageRows).Any(r => r.Offline) ? " " + OfflineNote : "")}</p>
            {table}
            <nav class="pager" aria-label="Pages">{previous}<span>Page {number}</span>{next}</nav>
            """);
        // The active path is the plain leaderboard address for any board, so the top bar marks its
        // Leaderboard link on these pages too.
        return PageLayout.Public(board == EventBoard(settings) ? "Event leaderboard" : "Leaderboard " + board, content, "/leaderboard");
    }

    // Said where a list shows a time marked offline, so the mark needs no hovering to be understood.
    private const string OfflineNote = "A time marked offline was played without the server: " + Show.OfflineTicket + ".";

    private static async Task<IResult> PlayerAsync(string id, AccountStore accounts, PlayerAdministration players, GamesStore games, ServerSettings settings, CancellationToken cancellation)
    {
        // A banned or deleted player has no page: their scores are not listed either.
        if (!Input.IsId(id) || await players.StandingAsync(id, cancellation).ConfigureAwait(false) != AccountStanding.Active)
            return NotFound("There is no player of that id.");
        // A separate lookup from the standing above, so a missing name still has to be handled; it
        // gets the same 404 text.
        string? name = await accounts.DisplayNameAsync(id, cancellation).ConfigureAwait(false);
        if (name is null)
            return NotFound("There is no player of that id.");
        string board = EventBoard(settings);
        // With no board configured EventBoard is empty; the query is skipped and the page shows
        // its "no event runs" message.
        var runs = board.Length == 0 ? [] : await games.PlayerScoresAsync(id, board, null, false, BestRuns, cancellation).ConfigureAwait(false);
        var achievements = await games.AchievementsAsync(id, cancellation).ConfigureAwait(false);
        var runRows = runs.Select(r => Html.Of($"<tr><td class=\"num\"><a href=\"{RunPath(board, id, r.Score)}\">{Show.Time(r.Score)}</a>{Show.OfflineMark(r.Offline)}</td><td>{Show.Date(r.ReportedAt)}</td></tr>"));
        var achievementItems = achievements.Select(a => Html.Of($"<li>{Show.Achievement(a.Id)} <span class=\"muted\">({Show.Date(a.UnlockedAt)})</span></li>"));
        var content = Html.Of($"""
            <h2>Best event runs this season</h2>
            {(runs.Count == 0 ? Html.Of($"<p class=\"message\">No event runs this season yet.</p>") : Html.Of($"""
                {(runs.Any(r => r.Offline) ? Html.Of($"<p class=\"muted\">{OfflineNote}</p>") : Html.Empty)}
                <div class="scroll"><table class="compact">
                <thead><tr><th scope="col" class="num">Time</th><th scope="col">Date</th></tr></thead>
                <tbody>{runRows}</tbody>
                </table></div>
                """))}
            <h2>Achievements</h2>
            {(achievements.Count == 0 ? Html.Of($"<p class=\"message\">No achievements yet.</p>") : Html.Of($"<ul>{achievementItems}</ul>"))}
            """);
        return PageLayout.Public(name, content);
    }

    private static async Task<IResult> RunAsync(string board, string playerId, string score, GamesStore games, ServerSettings settings, CancellationToken cancellation)
    {
        // NumberStyles.None accepts digits only: "-5", "5.0" and " 5" fail, as does a number too
        // large for a long. "007" passes as 7, and the links below are built from the parsed
        // value, not from the text.
        if (!Input.IsId(board) || !Input.IsId(playerId) || !long.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out long value) || !settings.TakesScoresOn(board))
            return NotFound("There is no such run.");
        var run = await games.RunAsync(board, playerId, value, cancellation).ConfigureAwait(false);
        if (run is null)
            return NotFound("There is no such run.");
        // The replay link is this run's own path plus "/replay", matching the last route in Map.
        // It is offered only when the run has a replay.
        var download = run.HasReplay
            ? Html.Of($"<p><a class=\"button\" href=\"{RunPath(board, playerId, value)}/replay\" download>Download the replay</a></p><p class=\"muted\">Open it with the game: <code>korvalis --replay FILE</code>.</p>")
            : Html.Of($"<p class=\"muted\">No replay is kept for this run.</p>");
        var content = Html.Of($"""
            <div class="card"><dl class="facts">
            <dt>Player</dt><dd><a href="/players/{Uri.EscapeDataString(playerId)}">{run.DisplayName}</a></dd>
            <dt>Time</dt><dd>{Show.Time(run.Score)}{Show.OfflineMark(run.Offline)}</dd>
            <dt>Date</dt><dd>{Show.Date(run.ReportedAt)}</dd>
            <dt>Season</dt><dd><a href="{BoardPath(board, settings)}?season={run.Season}">Season {run.Season}</a></dd>
            <dt>Proven</dt><dd>{(run.Proven ? "yes: the server played its replay back to this time" : "no")}</dd>
            {(run.Offline ? Html.Of($"<dt>Played</dt><dd>offline, without the server: {Show.OfflineTicket}</dd>") : Html.Empty)}
            </dl></div>
            {download}
            """);
        return PageLayout.Public("Run of " + run.DisplayName, content);
    }

    /// <summary>
    /// Takes the same three parts as the run page and checks ids and score the same way, so a link
    /// built by RunPath parses here too.
    /// </summary>
    private static async Task<IResult> ReplayAsync(string board, string playerId, string score, GamesStore games, CancellationToken cancellation)
    {
        if (!Input.IsId(board) || !Input.IsId(playerId) || !long.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out long value))
            return NotFound("There is no such replay.");
        var replay = await games.ReplayAsync(board, playerId, value, cancellation).ConfigureAwait(false);
        // The file name makes the browser save the bytes rather than show them. It holds only the
        // score's digits, as in "korvalis-run-245120.kvr", so no player's text gets into the
        // header.
        return replay is null
            ? NotFound("There is no such replay.")
            : Results.File(replay, "application/octet-stream", "korvalis-run-" + value.ToString(CultureInfo.InvariantCulture) + ".kvr");
    }
}
