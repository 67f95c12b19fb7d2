/*
 * Sets up players, scores, a ban, a season and a world level through the server's API, then reads
 * the public pages with a client that has no session and checks status, content type and markup.
 * The tests of the class share one server through the fixture, so what one test leaves behind can
 * be on the pages another reads. Each test therefore creates its own players, and looks for their
 * names, ids and times rather than for whole pages.
 */
using System.Net;
using System.Net.Http.Json;

namespace Korvalis.Server.Tests.Web;

/// <summary>The public pages over plain HTTP: what they show, what they never show, and their answers to bad addresses.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class PublicPageTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string EventBoard = "korvalis.leaderboard.event_level_leaderboard";

    [Fact]
    public async Task A_proven_run_has_a_page_with_its_time_and_its_replay_and_the_pages_show_nothing_an_operator_alone_may_see()
    {
        using var admin = Operator.Client(fixture.Server);
        using var runner = await Player.CreateAsync(fixture.Server, "Runner");
        // This player gives the pages something to hide: a score on the plain board, then a ban
        // with a reason. The score goes in before the ban. Each set-up call has to succeed, so
        // that a text missing from the pages later cannot be explained by data that was never
        // stored.
        using var cheat = await Player.CreateAsync(fixture.Server, "Cheat");
        byte[] replay = EventRun.Ticketed(EventRun.Of(0), await runner.TicketAsync(EventBoard));
        long ms = EventRun.Score(replay);
        (await runner.PostScoreAsync(EventBoard, ms, replay)).EnsureSuccessStatusCode();
        (await runner.WriteAsync(runner.Record + "/gold", "987654")).EnsureSuccessStatusCode();
        (await runner.Http.PutAsync("v1/achievements/korvalis.achievement.acquired_50_stars", null)).EnsureSuccessStatusCode();
        (await cheat.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 999_999 })).EnsureSuccessStatusCode();
        (await admin.PostAsJsonAsync("v1/admin/players/" + cheat.AccountId + "/ban", new { reason = "a reason for the operators only" })).EnsureSuccessStatusCode();

        using var visitor = fixture.Server.Client();
        string run = "runs/" + EventBoard + "/" + runner.AccountId + "/" + ms;
        // Pages are kept under the path they were asked for, so the checks below can look one up
        // and a failure can name the page that shows too much.
        var pages = new Dictionary<string, string>();
        foreach (var path in new[] { "leaderboard", "leaderboard/" + RunningServer.PlainBoard, "players/" + runner.AccountId, run })
        {
            var answer = await visitor.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/html", answer.Content.Headers.ContentType!.MediaType);
            pages[path] = await answer.Content.ReadAsStringAsync();
        }
        var download = await visitor.GetAsync(run + "/replay");

        string time = TimeSpan.FromMilliseconds(ms).ToString(@"m\:ss\.fff", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(time, pages["leaderboard"], StringComparison.Ordinal);
        Assert.Contains(time, pages["players/" + runner.AccountId], StringComparison.Ordinal);
        Assert.Contains("Acquired 50 stars", pages["players/" + runner.AccountId], StringComparison.Ordinal);
        Assert.Contains(time, pages[run], StringComparison.Ordinal);
        // The download has to be the posted replay byte for byte, ticket included.
        Assert.Equal(replay, await download.Content.ReadAsByteArrayAsync());
        Assert.Equal("attachment", download.Content.Headers.ContentDisposition!.DispositionType);
        foreach (var (path, html) in pages)
        {
            // Casing is ignored, so a secret printed in capitals is found too. The list mixes the
            // runner's own private values, such as the 987654 written to the record, with traces
            // of the banned player and of the operators' side.
            foreach (var secret in new[] { runner.DeviceId, runner.Secret, "987654", "Cheat", cheat.AccountId, "a reason for the operators only", "banned", "offline", RunningServer.OperatorKey, "/console" })
                Assert.False(html.Contains(secret, StringComparison.OrdinalIgnoreCase), path + " shows " + secret);
        }
        // A banned player's page and run answer 404, the same status as an address that never
        // existed, so the answer does not tell of a ban.
        foreach (var path in new[] { "players/" + cheat.AccountId, "runs/" + RunningServer.PlainBoard + "/" + cheat.AccountId + "/999999" })
            Assert.Equal(HttpStatusCode.NotFound, (await visitor.GetAsync(path)).StatusCode);
    }

    [Fact]
    public async Task A_new_season_starts_an_empty_board_page_and_the_old_season_stays_listed_under_its_number()
    {
        using var admin = Operator.Client(fixture.Server);
        using var old = await Player.CreateAsync(fixture.Server, "Seasoned");
        (await old.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 77_000 })).EnsureSuccessStatusCode();
        (await admin.PostAsync("v1/admin/boards/" + RunningServer.PlainBoard + "/seasons", null)).EnsureSuccessStatusCode();
        using var visitor = fixture.Server.Client();
        // Without a season in the address the newest one is shown. It is empty although the score
        // of 77000 was accepted, because that score was sent before the new season began and stays
        // with season 1.
        string current = await visitor.GetStringAsync("leaderboard/" + RunningServer.PlainBoard);
        string first = await visitor.GetStringAsync("leaderboard/" + RunningServer.PlainBoard + "?season=1");

        Assert.Contains("No runs in this season yet.", current, StringComparison.Ordinal);
        // The number 2 holds as long as no other test on this shared server starts a season on the
        // plain board.
        Assert.Contains("aria-current=\"page\">Season 2</a>", current, StringComparison.Ordinal);
        Assert.Contains(">Seasoned<", first, StringComparison.Ordinal);
        Assert.Contains("A past season", first, StringComparison.Ordinal);
    }

    /// <summary>
    /// The statuses separate a malformed query from a well-formed one that finds nothing. Page 0
    /// and season -1 are out of range, and 99999999999 does not fit in a 32-bit integer, so they
    /// get 400; page 90000000 does fit but has no rows, so it gets 404. Run addresses get 404 even
    /// with the negative time -12.
    /// </summary>
    [Theory]
    [InlineData("leaderboard?page=0", HttpStatusCode.BadRequest)]
    [InlineData("leaderboard?page=two", HttpStatusCode.BadRequest)]
    [InlineData("leaderboard?season=-1", HttpStatusCode.BadRequest)]
    [InlineData("leaderboard?season=2", HttpStatusCode.NotFound)]
    [InlineData("leaderboard?page=99999999999", HttpStatusCode.BadRequest)]
    [InlineData("leaderboard?page=90000000", HttpStatusCode.NotFound)]
    [InlineData("leaderboard/a_board_of_my_own", HttpStatusCode.NotFound)]
    [InlineData("players/nobody", HttpStatusCode.NotFound)]
    [InlineData("players/%3Cb%3E", HttpStatusCode.NotFound)]
    [InlineData("runs/event_board/nobody/12", HttpStatusCode.NotFound)]
    [InlineData("runs/event_board/nobody/-12", HttpStatusCode.NotFound)]
    [InlineData("runs/event_board/nobody/12/replay", HttpStatusCode.NotFound)]
    public async Task A_page_that_cannot_be_shown_is_answered_with_a_short_page_that_says_why(string path, HttpStatusCode status)
    {
        using var visitor = fixture.Server.Client();
        var answer = await visitor.GetAsync(path);
        string html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType!.MediaType);
        Assert.Contains("<h1>", html, StringComparison.Ordinal);
        // The path players/%3Cb%3E decodes to a name that is itself a tag, so an error page
        // repeating it unencoded would fail here.
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_world_level_has_a_page_with_its_records_and_their_replays_and_the_best_liked_list_leads_to_it_until_it_is_hidden()
    {
        using var admin = Operator.Client(fixture.Server);
        using var maker = await Player.CreateAsync(fixture.Server, "Page Maker");
        using var fan = await Player.CreateAsync(fixture.Server, "Fan");
        string code = WorldRun.Code("Paged <b>level</b>");
        var published = await maker.Http.PostAsJsonAsync("v1/world-levels", new { code, replay = Convert.ToBase64String(WorldRun.Clear(code)) });
        string id = (string)(await published.Content.ReadFromJsonAsync<System.Text.Json.Nodes.JsonObject>())!["id"]!;
        (await fan.Http.PutAsync("v1/world-levels/" + id + "/like", null)).EnsureSuccessStatusCode();
        using var visitor = fixture.Server.Client();

        string list = await visitor.GetStringAsync("world");
        // The id is asked for in lower case, yet the links looked for in the page hold it as the
        // server issued it, so the address is matched without regard to casing.
        string page = await visitor.GetStringAsync("world/" + id.ToLowerInvariant());
        // The number of the record is not known here, so the replay link is taken from the page
        // itself. It belongs to the maker's clear, sent with the level; the fan only likes the
        // level.
        var record = System.Text.RegularExpressions.Regex.Match(page, "/world/" + id + "/clears/([0-9]+)/replay");
        var download = await visitor.GetAsync(record.Value.TrimStart('/'));

        Assert.Contains("href=\"/world/" + id + "\"", list, StringComparison.Ordinal);
        Assert.Contains("Paged &lt;b&gt;level&lt;/b&gt;", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>level</b>", page, StringComparison.Ordinal);
        Assert.Contains("Page Maker", page, StringComparison.Ordinal);
        Assert.Contains("--play-code " + id, page, StringComparison.Ordinal);
        Assert.True(record.Success);
        // The run is recorded a second time for this comparison, which works only while
        // WorldRun.Clear gives the same bytes for the same code.
        Assert.Equal(WorldRun.Clear(code), await download.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.BadRequest, (await visitor.GetAsync("world?page=0")).StatusCode);

        (await admin.PostAsync("v1/admin/world-levels/" + id + "/hide", null)).EnsureSuccessStatusCode();
        // Hiding has to take away the page, the replay link a visitor may have kept from before,
        // and the entry in the list.
        Assert.Equal(HttpStatusCode.NotFound, (await visitor.GetAsync("world/" + id)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await visitor.GetAsync(record.Value.TrimStart('/'))).StatusCode);
        Assert.DoesNotContain(id, await visitor.GetStringAsync("world"), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await visitor.GetAsync("world/not-an-id")).StatusCode);
    }
}
