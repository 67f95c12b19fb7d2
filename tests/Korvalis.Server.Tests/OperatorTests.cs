/*
 * Exercises the operator routes for bans, score removal, account deletion and export, each beside
 * a player's own view of the same data. The tests share one server, database and board, so they
 * filter by player name or account id instead of expecting a whole board. Each test first stores
 * data through the player routes, then acts through the admin client, and last checks both the
 * HTTP answers and the rows left in the database. The order of calls matters, since many reads
 * must fall between two operator actions.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class OperatorTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Board = RunningServer.PlainBoard;

    /// <summary>
    /// Returns the status instead of asserting it, so that setup calls can ignore it and a test can
    /// check it where it matters.
    /// </summary>
    private static async Task<HttpStatusCode> ScoreAsync(Player player, long score) =>
        (await player.Http.PostAsJsonAsync("v1/scores/" + Board, new { score })).StatusCode;

    // The names of the two players of the ban test, as the board lists them; the other tests of the class post to the board too.
    private static async Task<List<string>> NamesAsync(HttpClient http, string route) =>
        [.. (await http.GetFromJsonAsync<JsonArray>(route))!.Select(r => (string)r!["displayName"]!).Where(n => n is "Cheat" or "Fair")];

    [Fact]
    public async Task A_banned_player_may_read_but_not_write_and_their_scores_leave_the_board_until_the_ban_is_lifted()
    {
        using var admin = Operator.Client(fixture.Server);
        using var cheat = await Player.CreateAsync(fixture.Server, "Cheat");
        using var fair = await Player.CreateAsync(fixture.Server, "Fair");
        // 900 against 100 puts Cheat above Fair, which fixes the order of names expected in the
        // lists below.
        await ScoreAsync(cheat, 900);
        await ScoreAsync(fair, 100);

        var ban = await admin.PostAsJsonAsync("v1/admin/players/" + cheat.AccountId + "/ban", new { reason = "scores from a modified game" });
        // The requests run here, one after another, while the ban is in force. They cover the
        // record, scores, achievements, analytics and link codes, so a write route that skips the
        // ban check shows up.
        var refused = new[]
        {
            await cheat.WriteAsync(cheat.Record + "/gold", "5"),
            await cheat.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = 1000 }),
            await cheat.Http.PutAsync("v1/achievements/achievement_1_purchase", null),
            await cheat.Http.PostAsJsonAsync("v1/analytics", new { name = "click_play" }),
            await cheat.Http.PostAsync("v1/link-codes", null),
        };
        var banned = await NamesAsync(fair.Http, "v1/scores/" + Board);
        // The operator's list must still show the banned player's score, while the public list
        // just read hides it.
        var operatorView = await NamesAsync(admin, "v1/admin/scores/" + Board);
        // A ban blocks writes only, so the player can still read their own record.
        var ownRecord = await cheat.Http.GetAsync("v1/tree/" + cheat.Record);
        var unban = await admin.DeleteAsync("v1/admin/players/" + cheat.AccountId + "/ban");
        // The score returns without being posted again, so the ban has to hide rows and not delete
        // them.
        var after = await NamesAsync(fair.Http, "v1/scores/" + Board);
        var unknown = await admin.PostAsync("v1/admin/players/nobody/ban", null);

        Assert.Equal(HttpStatusCode.NoContent, ban.StatusCode);
        Assert.All(refused, r => Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode));
        Assert.Equal("This account is banned.", (string)(await refused[0].Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        Assert.Equal(["Fair"], banned);
        Assert.Equal(["Cheat", "Fair"], operatorView);
        Assert.Equal(HttpStatusCode.OK, ownRecord.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, unban.StatusCode);
        Assert.Equal(["Cheat", "Fair"], after);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // One row means that the 900 was kept and the refused 1000 was not stored. This has to be
        // counted before the next line, which posts another score.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", cheat.AccountId));
        // Writing works again once the ban is lifted.
        Assert.Equal(HttpStatusCode.OK, await ScoreAsync(cheat, 950));
    }

    [Fact]
    public async Task An_operator_removes_one_score_of_a_player_or_all_of_them()
    {
        using var admin = Operator.Client(fixture.Server);
        using var player = await Player.CreateAsync(fixture.Server, "Removed");
        await ScoreAsync(player, 300);
        // The same score is posted twice on purpose: each post is kept as its own row, so removing
        // 500 must take both.
        await ScoreAsync(player, 500);
        await ScoreAsync(player, 500);
        string route = "v1/admin/scores/" + Board + "?playerId=" + player.AccountId;

        // With a score in the query only the matching rows go: two of the three, leaving 300.
        var one = await (await admin.DeleteAsync(route + "&score=500")).Content.ReadFromJsonAsync<JsonObject>();
        // Read between the two deletions, because the second one removes the 300 as well.
        var mine = (await player.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/mine"))!;
        // Without a score the route removes whatever the player has left on the board, here one
        // row.
        var rest = await (await admin.DeleteAsync(route)).Content.ReadFromJsonAsync<JsonObject>();

        Assert.Equal(2, (int)one!["removed"]!);
        Assert.Equal([300L], mine.Select(r => (long)r!["score"]!));
        Assert.Equal(1, (int)rest!["removed"]!);
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", player.AccountId));
    }

    [Fact]
    public async Task Deleting_an_account_removes_everything_kept_for_it_and_its_devices_sign_in_no_more()
    {
        using var admin = Operator.Client(fixture.Server);
        using var gone = await Player.CreateAsync(fixture.Server, "Gone");
        // A second device joins the account, so the deletion is also tested against a device other
        // than the one that created it.
        using var second = await Player.JoinAsync(fixture.Server, await gone.LinkCodeAsync());
        using var stays = await Player.CreateAsync(fixture.Server, "Stays");
        // This and the following calls give the account data of several kinds, so that the zero
        // counts below show a removal. The write id is there for the applied_writes table.
        await gone.WriteAsync(gone.Record + "/gold", "10", writeId: "w1");
        await gone.Http.PutAsync("v1/achievements/achievement_1_purchase", null);
        await gone.Http.PostAsJsonAsync("v1/analytics", new { name = "click_play" });
        await ScoreAsync(gone, 40);
        await gone.TicketAsync("korvalis.leaderboard.event_level_leaderboard");
        // The second account gets the same kinds of data, to show later that the deletion was
        // limited to one player.
        await stays.WriteAsync(stays.Record + "/gold", "7");
        await ScoreAsync(stays, 30);

        var deleted = await admin.DeleteAsync("v1/admin/players/" + gone.AccountId);
        // Deleting again gives 404, as the account is no longer found.
        var again = await admin.DeleteAsync("v1/admin/players/" + gone.AccountId);
        using var http = fixture.Server.Client();
        // The device id and secret were valid until the deletion, so 401 shows that they no longer
        // open a session.
        var signIn = await http.PostAsJsonAsync("v1/sessions", new { deviceId = second.DeviceId, deviceSecret = second.Secret });
        // These use the session the second device opened before the deletion. They must get 401 at
        // once, not when the session runs out, or a late write could store data again for an
        // account that is gone.
        var stale = new[]
        {
            await second.WriteAsync(gone.Record + "/gold", "99"),
            await second.Http.PostAsJsonAsync("v1/analytics", new { name = "click_play" }),
            await second.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = 1 }),
        };

        Assert.Equal(HttpStatusCode.NoContent, deleted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, signIn.StatusCode);
        Assert.All(stale, a => Assert.Equal(HttpStatusCode.Unauthorized, a.StatusCode));
        // A table name cannot be an SQL parameter, so it is joined in from this fixed list, while
        // the account id is passed as $1. A new table that holds rows per account belongs in this
        // list.
        foreach (var table in new[] { "devices", "scores", "achievements", "analytics", "applied_writes", "link_codes", "run_tickets" })
            Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM " + table + " WHERE account_id = $1", gone.AccountId));
        // The pattern has no slash before the percent sign, so it also matches a node stored at
        // the record path itself.
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path LIKE $1", gone.Record + "%"));
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM accounts WHERE id = $1", gone.AccountId));
        Assert.Equal(7, (int)(await stays.ReadAsync(stays.Record + "/gold"))!);
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", stays.AccountId));
    }

    [Fact]
    public async Task An_export_holds_everything_kept_for_the_player_but_no_secret()
    {
        using var admin = Operator.Client(fixture.Server);
        using var player = await Player.CreateAsync(fixture.Server, "Exported");
        using var other = await Player.CreateAsync(fixture.Server, "Other");
        // Sent with a space after the colon; the export is compared in compact form, with the
        // stored path turned back into nested objects.
        await player.WriteAsync(player.Record + "/clearlevel", "{\"1\": 3}");
        await player.Http.PutAsync("v1/achievements/achievement_1_purchase", null);
        await player.Http.PostAsJsonAsync("v1/analytics", new { name = "clear_1", parameterName = "level", parameterValue = 1 });
        await ScoreAsync(player, 77);
        // Gives another player a row on the same board, so that an export not limited to one
        // account would have something to show.
        await ScoreAsync(other, 88);
        // The ticket itself is kept for the check below: the export may name the board of the run
        // but must not contain the ticket.
        string ticket = await player.TicketAsync("korvalis.leaderboard.event_level_leaderboard");

        var answer = await admin.GetAsync("v1/admin/players/" + player.AccountId + "/export");
        string text = await answer.Content.ReadAsStringAsync();
        var export = JsonNode.Parse(text)!;
        var missing = await admin.GetAsync("v1/admin/players/nobody/export");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("Exported", (string)export["account"]!["displayName"]!);
        Assert.Equal(player.DeviceId, (string)export["devices"]![0]!["id"]!);
        Assert.Equal("{\"clearlevel\":{\"1\":3}}", export["record"]!.ToJsonString());
        Assert.Equal("achievement_1_purchase", (string)export["achievements"]![0]!["id"]!);
        // Assert.Single also fails on extra entries, so the other player's 88 would be noticed
        // here.
        Assert.Equal(77L, (long)Assert.Single(export["scores"]!.AsArray())!["score"]!);
        Assert.Equal(1, (int)Assert.Single(export["analytics"]!.AsArray())!["parameterValue"]!);
        Assert.Equal("korvalis.leaderboard.event_level_leaderboard", (string)Assert.Single(export["runs"]!.AsArray())!["board"]!);
        // Searches the raw text and not named fields, so a ticket, a device secret or another
        // account's id is found wherever it appears in the export.
        Assert.DoesNotContain(ticket, text, StringComparison.Ordinal);
        Assert.DoesNotContain(player.Secret, text, StringComparison.Ordinal);
        Assert.DoesNotContain(other.AccountId, text, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}
