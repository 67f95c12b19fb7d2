/*
 * Sends oversized, malformed, repeated and unroutable requests to one server shared by the class,
 * then counts database rows to see what was kept. AssertRefused checks the status and the shape of
 * each error answer. Because the tests share a database, their counts are narrowed to the test's
 * own player or path, or compared with a count taken beforehand. Several tests also send a nearby
 * acceptable request, so that a server refusing everything would fail.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

/// <summary>What a player may not make the server store: each attempt is a 4xx with a short message, and nothing of it is kept.</summary>
public sealed class LimitTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Parsing throws on an empty or non-JSON body, so a bare status code does not pass. The "   at
    /// " check looks for the start of a .NET stack trace line, which must not reach the caller.
    /// </summary>
    private static async Task AssertRefused(HttpResponseMessage answer, HttpStatusCode expected)
    {
        Assert.Equal(expected, answer.StatusCode);
        string body = await answer.Content.ReadAsStringAsync();
        Assert.NotNull(JsonNode.Parse(body)!["error"]);
        Assert.DoesNotContain("   at ", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Paths_too_long_for_the_index_are_refused_whether_in_the_route_or_the_value()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        string key = new('k', 700);
        // Five keys of 700 characters and four slashes make 3,504 characters.
        string deep = string.Join('/', Enumerable.Repeat(key, 5));

        await AssertRefused(await player.WriteAsync(player.Record + "/" + deep, "1"), HttpStatusCode.BadRequest);
        // The request path is short here; the length comes from four nested keys in the value,
        // which add 4 × 701 = 2,804 characters once each becomes a path segment.
        await AssertRefused(await player.WriteAsync(player.Record + "/a", "{\"" + key + "\":{\"" + key + "\":{\"" + key + "\":{\"" + key + "\":1}}}}"), HttpStatusCode.BadRequest);
        using var admin = Operator.Client(fixture.Server);
        await AssertRefused(await admin.PutAsync("v1/admin/tree/settings/" + deep, new StringContent("{\"value\":1}", Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest);

        // One 700-character key is accepted, so the refusals above concern the length of the whole
        // path and not of a single segment.
        Assert.Equal(HttpStatusCode.OK, (await player.WriteAsync(player.Record + "/" + key, "1")).StatusCode);
        // The one node is the accepted key; a second would mean that part of a refused write was
        // stored.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path LIKE $1", player.Record + "/%"));
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path LIKE 'settings/k%'"));
    }

    [Fact]
    public async Task A_record_stops_growing_at_its_limit_and_keeps_what_it_had()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        // Each chunk is 60,002 characters with its quotes, so four come to 240,008 and a fifth
        // would make 300,010. The record's limit has to fall between the two for the expected
        // answers to hold.
        string chunk = "\"" + new string('g', 60_000) + "\"";

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            answers.Add((await player.WriteAsync(player.Record + "/notes/n" + i, chunk, writeId: "w" + i)).StatusCode);
        // Repeats the refused write under the same write id. It must be refused again, since a
        // refusal remembered as an applied write would tell the client that the value was stored.
        var again = await player.WriteAsync(player.Record + "/notes/n4", chunk, writeId: "w4");
        // Replacing a stored chunk with a shorter value must still work on a full record, or the
        // player could not make room.
        var smaller = await player.WriteAsync(player.Record + "/notes/n0", "\"short\"");

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.RequestEntityTooLarge], answers);
        await AssertRefused(again, HttpStatusCode.RequestEntityTooLarge);
        Assert.Equal(HttpStatusCode.OK, smaller.StatusCode);
        // Leaves n0 to n3: n0 was replaced in place and n4 was refused twice.
        Assert.Equal(4, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path LIKE $1", player.Record + "/notes/%"));
    }

    [Fact]
    public async Task Scores_go_only_to_known_boards_and_within_bounds()
    {
        using var player = await Player.CreateAsync(fixture.Server);

        await AssertRefused(await player.Http.PostAsJsonAsync("v1/scores/" + new string('b', 128), new { score = 1 }), HttpStatusCode.NotFound);
        await AssertRefused(await player.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = long.MaxValue }), HttpStatusCode.BadRequest);
        // The bound is inclusive: MaxScore + 1 is refused and MaxScore itself is taken. Both are
        // read from default settings, so the fixture's server has to run with the default
        // MaxScore.
        await AssertRefused(await player.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = new ServerSettings().MaxScore + 1 }), HttpStatusCode.BadRequest);
        Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = new ServerSettings().MaxScore })).StatusCode);

        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", player.AccountId));
    }

    /// <summary>
    /// The cases are a right-to-left override, a zero-width space, a byte order mark, a pair of
    /// direction isolates and a control character. They are written as escapes because they would
    /// be invisible or reorder the text here.
    /// </summary>
    [Theory]
    [InlineData("\u202Eevil")]
    [InlineData("Ad\u200Ba")]
    [InlineData("\uFEFFAda")]
    [InlineData("a\u2066b\u2069")]
    [InlineData("Ada\u0007")]
    public async Task Display_names_that_show_as_something_else_are_refused(string name)
    {
        // Other tests of the class add accounts to the same database, so the check is that the
        // count stays unchanged, not that it is zero.
        long before = await fixture.Database.CountAsync("SELECT count(*) FROM accounts");
        using var http = fixture.Server.Client();

        await AssertRefused(await http.PostAsJsonAsync("v1/accounts", new { displayName = name }), HttpStatusCode.BadRequest);

        Assert.Equal(before, await fixture.Database.CountAsync("SELECT count(*) FROM accounts"));
    }

    [Fact]
    public async Task A_lone_surrogate_is_refused_and_a_name_with_an_emoji_is_taken()
    {
        using var http = fixture.Server.Client();

        var lone = await http.PostAsync("v1/accounts", new StringContent("{\"displayName\":\"x\\ud800\"}", Encoding.UTF8, "application/json"));
        using var emoji = await Player.CreateAsync(fixture.Server, "Emoji 🎮");

        await AssertRefused(lone, HttpStatusCode.BadRequest);
        Assert.Equal("Emoji 🎮", (string)(await emoji.Http.GetFromJsonAsync<JsonObject>("v1/me"))!["displayName"]!);
    }

    [Fact]
    public async Task An_analytics_event_sent_again_with_its_write_id_is_stored_once()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        // Builds a new request each time, because an HttpRequestMessage can be sent only once.
        async Task<HttpStatusCode> Send(string writeId)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/analytics") { Content = JsonContent.Create(new { name = "click_play" }) };
            request.Headers.Add("Write-Id", writeId);
            return (await player.Http.SendAsync(request)).StatusCode;
        }

        // The repeated e-1 also gets 204, so a client that retries cannot tell the difference;
        // only the row count of 2 shows that it was dropped.
        var statuses = new[] { await Send("e-1"), await Send("e-1"), await Send("e-2") };

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.NoContent, s));
        Assert.Equal(2, await fixture.Database.CountAsync("SELECT count(*) FROM analytics WHERE account_id = $1", player.AccountId));
    }

    [Fact]
    public async Task What_the_routes_cannot_read_is_answered_with_the_same_short_error()
    {
        using var player = await Player.CreateAsync(fixture.Server);

        // These three fail at parameter binding, route matching and method matching, before a
        // route's own code runs, yet must still carry the JSON error body.
        await AssertRefused(await player.Http.GetAsync("v1/scores/" + RunningServer.PlainBoard + "?offset=abc"), HttpStatusCode.BadRequest);
        await AssertRefused(await player.Http.GetAsync("v1/no-such-route"), HttpStatusCode.NotFound);
        await AssertRefused(await player.Http.DeleteAsync("v1/me"), HttpStatusCode.MethodNotAllowed);
    }
}
