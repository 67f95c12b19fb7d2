/*
 * Checks how the server behaves under bad input, too many requests and a second copy of itself.
 * The bad requests go to the fixture's shared server, while the other tests create a database and
 * start servers of their own, since they need special settings or an empty schema.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class HardeningTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Bad_requests_get_a_short_error_that_names_nothing_inside()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        // 70 * 1024 is 71,680 characters, enough to get the write refused for its size and not for
        // its content.
        var big = new string('x', 70 * 1024);

        // Building the array starts all the requests at once; the loop then awaits them in order
        // and pairs each with its expected status.
        var cases = new (Task<HttpResponseMessage> Request, HttpStatusCode Expected)[]
        {
            (player.WriteAsync(player.Record + "/a.b", "1"), HttpStatusCode.BadRequest),
            (player.WriteAsync(player.Record + "/name", "\"" + big + "\""), HttpStatusCode.RequestEntityTooLarge),
            (player.WriteAsync(player.Record + "/x", "{\"bad$key\": 1}"), HttpStatusCode.BadRequest),
            (player.Http.PutAsync("v1/tree/" + player.Record + "/x", new StringContent("{not json", Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest),
            (player.WriteAsync(player.Record + "/x", "1", writeId: "'; DROP TABLE nodes; --"), HttpStatusCode.BadRequest),
            (player.Http.PostAsJsonAsync("v1/sessions", new { deviceId = "x' OR '1'='1", deviceSecret = "y" }), HttpStatusCode.BadRequest),
        };
        foreach (var (request, expected) in cases)
        {
            var answer = await request;
            Assert.Equal(expected, answer.StatusCode);
            string body = await answer.Content.ReadAsStringAsync();
            Assert.DoesNotContain("Npgsql", body, StringComparison.OrdinalIgnoreCase);
            // Three spaces and "at" begin a .NET stack trace line, so this catches exception
            // details in the body.
            Assert.DoesNotContain("   at ", body, StringComparison.Ordinal);
            Assert.NotNull(JsonNode.Parse(body)!["error"]);
        }
    }

    [Fact]
    public async Task A_player_over_the_rate_limit_is_told_to_wait()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The limits are set low so that eight quick requests go past a burst of 5, with only one
        // more allowed each second.
        await using var server = await RunningServer.StartAsync(database, settings: ["--Korvalis:PlayerBurst=5", "--Korvalis:PlayerRequestsPerSecond=1"]);
        using var player = await Player.CreateAsync(server);
        using var other = await Player.CreateAsync(server);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
            statuses.Add((await player.Http.GetAsync("v1/me")).StatusCode);

        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        // Another player is still served, so one player's requests do not use up another's
        // allowance.
        Assert.Equal(HttpStatusCode.OK, (await other.Http.GetAsync("v1/me")).StatusCode);
    }

    [Fact]
    public async Task Two_copies_on_one_database_start_together_and_serve_the_same_players()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // Both servers start on the same empty database at the same time, so they compete to
        // create its schema.
        var starts = await Task.WhenAll(RunningServer.StartAsync(database), RunningServer.StartAsync(database));
        await using var one = starts[0];
        await using var two = starts[1];
        using var player = await Player.CreateAsync(one);
        using var elsewhere = two.Client();
        // The session was opened on the first server; reusing its header shows that the second
        // accepts the same token.
        elsewhere.DefaultRequestHeaders.Authorization = player.Http.DefaultRequestHeaders.Authorization;

        await player.WriteAsync(player.Record + "/gold", "42");
        var read = await elsewhere.GetFromJsonAsync<JsonObject>("v1/tree/" + player.Record + "/gold");

        Assert.Equal(42, (int)read!["value"]!);
        // Each schema step must be recorded once, even though both servers tried to apply them.
        Assert.Equal(Data.Migrations.StepCount, await database.CountAsync("SELECT count(*) FROM schema_steps"));
    }
}
