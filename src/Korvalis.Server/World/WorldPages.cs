/*
 * Answers GET requests for world levels with HTML pages and replay downloads built on the server.
 * `Map` ties three routes to handlers, and each handler gets its route or query text, the
 * `WorldLevels` store and a cancellation token as parameters, so the class holds no state between
 * requests. A handler first parses its text, then asks the store, and only then builds markup
 * through `Html.Of` and wraps it with `PageLayout`. Text that does not parse ends the request
 * before the store is reached.
 */
using System.Globalization;
using Korvalis.Levels;
using Korvalis.Server.Web;

namespace Korvalis.Server.World;

/// <summary>
/// The public pages of world levels, in the layout of the other public pages: the listed levels
/// best liked first, in pages, and a page per level with its maker, counts, the id that plays it
/// in the game, and its record table with each proven clear's replay to download. A hidden
/// level, or one of a banned maker, has no page; a banned player's clears are not shown.
/// </summary>
internal static class WorldPages
{
    /// <summary>
    /// Also the factor that turns a page number into an offset, so changing it moves which levels
    /// an existing `?page=` link shows.
    /// </summary>
    public const int PageRows = 25;

    private const int RecordRows = 10;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/world", ListAsync).ExcludeFromDescription();
        routes.MapGet("/world/{id}", LevelAsync).ExcludeFromDescription();
        routes.MapGet("/world/{id}/clears/{clearId}/replay", ReplayAsync).ExcludeFromDescription();
    }

    /// <summary>
    /// Escaping keeps an id within one path segment; the replay link is built by appending to this
    /// result.
    /// </summary>
    private static string LevelPath(string id) => "/world/" + Uri.EscapeDataString(id);

    /// <summary>
    /// Shared by the level and replay handlers, so an unreadable id, a level the store does not
    /// return and an absent replay all get the same answer.
    /// </summary>
    private static IResult NotFound() => PageLayout.Problem(StatusCodes.Status404NotFound, "Not found", "There is no world level of that id.");

    /// <summary>
    /// `Math.Round` takes halves to the even number, so 0.125 gives 12.5 and then "12%". A share of
    /// 0.996 shows as "100%" though not every play cleared.
    /// </summary>
    private static string Share(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%";

    private static async Task<IResult> ListAsync(string? page, WorldLevels levels, CancellationToken cancellation)
    {
        if (!Show.TryNumber(page, 1, out int? pageNumber))
            return PageLayout.Problem(StatusCodes.Status400BadRequest, "Not a page", "The page is a whole number from 1.");
        // With no number given, the first page is shown.
        int number = pageNumber ?? 1;
        // The cast comes before the multiplication, so a huge page number cannot wrap round to a
        // valid offset. Page 3 gives 2 * 25 = 50, and its rows start at place 51.
        long offset = (long)(number - 1) * PageRows;
        // The store takes an int offset. The last page that passes is 85,899,346, which also keeps
        // `number + 1` in the next link from overflowing.
        if (offset > int.MaxValue)
            return PageLayout.Problem(StatusCodes.Status404NotFound, "Not found", "There is no such page.");
        var (list, more) = await levels.PageAsync(WorldOrder.BestLiked, null, (int)offset, PageRows, cancellation).ConfigureAwait(false);
        // `i` restarts at 0 on each page, so the offset is added to keep places running on. A
        // level without a record gets an empty cell.
        var body = list.Select((l, i) => Html.Of($"""
            <tr><td class="num">{offset + i + 1}</td><td class="name"><a href="{LevelPath(l.Id)}">{l.Name}</a></td><td class="name"><a href="/players/{Uri.EscapeDataString(l.MakerId)}">{l.Maker}</a></td><td class="num">{l.Likes}</td><td class="num">{l.Plays}</td><td class="num">{Share(l.ClearShare)}</td><td class="num">{(l.RecordMs is long ms ? Show.Time(ms) : "")}</td></tr>
            """));
        var table = list.Count == 0
            ? Html.Of($"<p class=\"message\">No world levels yet.</p>")
            : Html.Of($"""
                <div class="scroll"><table>
                <caption>Best liked first, places {offset + 1} to {offset + list.Count}</caption>
                <thead><tr><th scope="col" class="num">Place</th><th scope="col">Level</th><th scope="col">Maker</th><th scope="col" class="num">Likes</th><th scope="col" class="num">Plays</th><th scope="col" class="num">Cleared</th><th scope="col" class="num">Record</th></tr></thead>
                <tbody>{body}</tbody>
                </table></div>
                """);
        var previous = number > 1 ? Html.Of($"<a href=\"/world?page={number - 1}\" rel=\"prev\">Previous page</a>") : Html.Empty;
        // `more` comes from the store with the rows, so no total count is needed to decide on this
        // link.
        var next = more ? Html.Of($"<a href=\"/world?page={number + 1}\" rel=\"next\">Next page</a>") : Html.Empty;
        var content = Html.Of($"""
            <p class="muted">Levels the players made and published, each with its maker's clear, proven by the server. "Cleared" is the share of plays that cleared it.</p>
            {table}
            <nav class="pager" aria-label="Pages">{previous}<span>Page {number}</span>{next}</nav>
            """);
        return PageLayout.Public("World levels", content, "/world");
    }

    private static async Task<IResult> LevelAsync(string id, WorldLevels levels, CancellationToken cancellation)
    {
        // The pattern does two jobs: a null result leads to not found, and otherwise `level` is
        // unpacked for use below. From here on the parsed `key`, not the raw `id`, goes into
        // queries and links.
        if (WorldLevelId.Read(id) is not { } key || await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is not var (level, _))
            return NotFound();
        var records = await levels.RecordsAsync(key, RecordRows, cancellation).ConfigureAwait(false);
        var rows = records.Select((r, i) => Html.Of($"""
            <tr><td class="num">{i + 1}</td><td class="name"><a href="/players/{Uri.EscapeDataString(r.PlayerId)}">{r.Player}</a></td><td class="num">{Show.Time(r.TimeMs)}</td><td>{Show.Date(r.ReportedAt)}</td><td><a href="{LevelPath(key)}/clears/{r.ClearId}/replay" download>Replay</a></td></tr>
            """));
        var content = Html.Of($"""
            <div class="card"><dl class="facts">
            <dt>Maker</dt><dd><a href="/players/{Uri.EscapeDataString(level.MakerId)}">{level.Maker}</a></dd>
            <dt>Published</dt><dd>{Show.Date(level.PublishedAt)}</dd>
            <dt>Plays</dt><dd>{level.Plays}</dd>
            <dt>Cleared</dt><dd>{Share(level.ClearShare)} of plays</dd>
            <dt>Likes</dt><dd>{level.Likes}</dd>
            <dt>Id</dt><dd><code>{key}</code></dd>
            </dl></div>
            <p class="muted">Play it in the game: PASTE CODE in My levels with this id, or <code>korvalis --play-code {key}</code>.</p>
            <h2>Records</h2>
            {(records.Count == 0 ? Html.Of($"<p class=\"message\">No proven clear yet.</p>") : Html.Of($"""
                <div class="scroll"><table class="compact">
                <caption>Each player's fastest proven clear, fastest first</caption>
                <thead><tr><th scope="col" class="num">Place</th><th scope="col">Player</th><th scope="col" class="num">Time</th><th scope="col">Date</th><th scope="col">Replay</th></tr></thead>
                <tbody>{rows}</tbody>
                </table></div>
                """))}
            """);
        // A level may have an empty name, and the page still needs a title.
        return PageLayout.Public(level.Name.Length > 0 ? level.Name : "A world level", content);
    }

    private static async Task<IResult> ReplayAsync(string id, string clearId, WorldLevels levels, CancellationToken cancellation)
    {
        // `NumberStyles.None` accepts digits only, so "+5", "-5", " 5" or a number too large for a
        // long is not found. The level is looked up again because this address can be requested
        // without opening the level's page first.
        if (WorldLevelId.Read(id) is not { } key || !long.TryParse(clearId, NumberStyles.None, CultureInfo.InvariantCulture, out long clear)
            || await levels.GetAsync(key, unlisted: false, cancellation).ConfigureAwait(false) is null)
            return NotFound();
        var replay = await levels.ReplayAsync(key, clear, cancellation).ConfigureAwait(false);
        // The file name uses the parsed number, so "007" in the address gives a name ending in
        // "-7.kvr".
        return replay is null ? NotFound() : Results.File(replay, "application/octet-stream", "korvalis-" + key + "-" + clear.ToString(CultureInfo.InvariantCulture) + ".kvr");
    }
}
