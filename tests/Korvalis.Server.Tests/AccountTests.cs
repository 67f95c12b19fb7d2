/*
 * Tests accounts, devices, link codes and session tokens by calling the server's HTTP routes, and
 * looks into the database where the answer alone cannot prove the rule. Most tests share the
 * server and database of the class fixture and stay apart by creating players of their own. The
 * two tests about time start a private database and server with a manual clock, because moving the
 * clock would also age the sessions of other tests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_new_account_signs_in_with_its_device_and_the_server_keeps_only_a_hash_of_the_secret()
    {
        // The spaces around the name are deliberate: the account must come back as "Ada", without
        // them.
        using var player = await Player.CreateAsync(fixture.Server, " Ada ");

        var me = await player.Http.GetFromJsonAsync<JsonObject>("v1/me");

        Assert.Equal(player.AccountId, (string)me!["accountId"]!);
        Assert.Equal("Ada", (string)me["displayName"]!);
        Assert.Equal(28, player.AccountId.Length);
        // The two counts belong together. No row may hold the secret's plain UTF-8 bytes, and
        // exactly one must hold their SHA-256, so the zero cannot come from a device that was not
        // stored.
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM devices WHERE secret_hash = convert_to($1, 'UTF8')", player.Secret));
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM devices WHERE secret_hash = sha256(convert_to($1, 'UTF8'))", player.Secret));
    }

    [Theory]
    [InlineData(null, "Sign in first.")]
    [InlineData("Bearer not-a-token", "Sign in first.")]
    [InlineData("Bearer eyJzdWIiOiJ4IiwiZGV2IjoieSIsImV4cCI6OTk5OTk5OTk5OX0.AAAA", "Sign in first.")]
    public async Task Routes_refuse_a_request_without_a_valid_session(string? authorization, string message)
    {
        using var http = fixture.Server.Client();
        // Null leaves the header out altogether, which is a different case from a header with a
        // bad token.
        if (authorization is not null)
            http.DefaultRequestHeaders.Authorization = AuthenticationHeaderValue.Parse(authorization);

        foreach (var path in new[] { "v1/me", "v1/tree/settings", "v1/achievements", "v1/scores/board" })
        {
            var answer = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            Assert.Equal(message, (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        }
    }

    [Fact]
    public async Task A_wrong_device_secret_gets_no_session()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        using var http = fixture.Server.Client();

        // One part is right in each request: a known device with one character too many in its
        // secret, then a real secret under an unknown device id. Both must get the same status.
        var wrong = await http.PostAsJsonAsync("v1/sessions", new { deviceId = player.DeviceId, deviceSecret = player.Secret + "x" });
        var unknown = await http.PostAsJsonAsync("v1/sessions", new { deviceId = "dnothere", deviceSecret = player.Secret });

        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
    }

    [Fact]
    public async Task A_link_code_joins_a_second_device_to_the_account_once()
    {
        using var first = await Player.CreateAsync(fixture.Server);
        string code = await first.LinkCodeAsync();

        // Code ABCDEFGHJK would be sent as abc-DEFGHJK, so joining also proves that letter case
        // and a dash do not matter.
        using var second = await Player.JoinAsync(fixture.Server, code.ToLowerInvariant()[..3] + "-" + code[3..]);
        using var third = fixture.Server.Client();
        // The code is sent exactly as it was issued, so only its earlier use by the second device
        // can explain the refusal.
        var again = await third.PostAsJsonAsync("v1/devices", new { code });

        // The pattern leaves out I, O, 0 and 1, which are easily confused when a code is typed by
        // hand.
        Assert.Matches("^[A-HJ-NP-Z2-9]{10}$", code);
        Assert.Equal(first.AccountId, second.AccountId);
        Assert.NotEqual(first.DeviceId, second.DeviceId);
        Assert.Equal(HttpStatusCode.Forbidden, again.StatusCode);
    }

    [Fact]
    public async Task A_link_code_expires_after_ten_minutes_and_a_newer_code_replaces_it()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var clock = new ManualClock();
        // Sessions of 60 minutes outlast the 20 minutes the clock moves in all, so the first
        // player can still ask for a fresh code after the first advance.
        await using var server = await RunningServer.StartAsync(database, clock, settings: "--Korvalis:SessionMinutes=60");
        using var first = await Player.CreateAsync(server);
        using var http = server.Client();

        string replaced = await first.LinkCodeAsync();
        string expiring = await first.LinkCodeAsync();
        // Sent before the clock moves, so this code is refused for being replaced and not for its
        // age.
        var old = await http.PostAsJsonAsync("v1/devices", new { code = replaced });
        clock.Advance(TimeSpan.FromMinutes(10.5));
        var expired = await http.PostAsJsonAsync("v1/devices", new { code = expiring });
        string fresh = await first.LinkCodeAsync();
        // The fresh code is 9.5 minutes old when used, just inside the limit; the expired one was
        // 10.5 minutes old, just outside it.
        clock.Advance(TimeSpan.FromMinutes(9.5));
        using var joined = await Player.JoinAsync(server, fresh);

        Assert.Equal(HttpStatusCode.Forbidden, old.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, expired.StatusCode);
        Assert.Equal(first.AccountId, joined.AccountId);
    }

    [Fact]
    public async Task A_session_token_stops_working_when_it_expires()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(database, clock, settings: "--Korvalis:SessionMinutes=15");
        using var player = await Player.CreateAsync(server);

        // The checks fall at 14 and 16 minutes, one on each side of the 15-minute session.
        clock.Advance(TimeSpan.FromMinutes(14));
        var before = await player.Http.GetAsync("v1/me");
        clock.Advance(TimeSpan.FromMinutes(2));
        var after = await player.Http.GetAsync("v1/me");

        Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
    }
}
