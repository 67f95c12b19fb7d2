/*
 * Checks the achievement, score and analytics endpoints over plain HTTP. Each test creates its own
 * players, whose clients already carry a session token, and then compares status codes with what
 * the server lists or stores. The tests share one server and database through the class fixture,
 * so they tell their data apart by player or by board.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class GamesTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task An_achievement_unlocked_twice_is_listed_once_for_its_player_only()
    {
        using var ada = await Player.CreateAsync(fixture.Server);
        using var bob = await Player.CreateAsync(fixture.Server);

        Assert.Equal(HttpStatusCode.NoContent, (await ada.Http.PutAsync("v1/achievements/achievement_1_purchase", null)).StatusCode);
        // Repeating the unlock must not add a second entry to the list read below.
        await ada.Http.PutAsync("v1/achievements/achievement_1_purchase", null);
        // %20 decodes to a space, which is not accepted in an achievement id.
        var bad = await ada.Http.PutAsync("v1/achievements/no%20spaces", null);

        var list = await ada.Http.GetFromJsonAsync<JsonArray>("v1/achievements");
        Assert.Equal("achievement_1_purchase", (string)Assert.Single(list!)!["id"]!);
        Assert.Empty((await bob.Http.GetFromJsonAsync<JsonArray>("v1/achievements"))!);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Fact]
    public async Task The_board_lists_each_players_best_score_unproven_and_a_repeated_report_counts_once()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        async Task Report(Player p, long score, string? id = null)
        {
            // The id travels in the Write-Id header; a report without one has nothing to mark it
            // as a repeat.
            var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores/event_board") { Content = JsonContent.Create(new { score }) };
            if (id is not null)
                request.Headers.Add("Write-Id", id);
            var answer = await p.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        await Report(ada, 41_000);
        await Report(ada, 38_500, "s-1");
        // Same id and score as the line before: the server still answers OK, but must not store a
        // second score.
        await Report(ada, 38_500, "s-1");
        await Report(bob, 39_000);
        var negative = await ada.Http.PostAsJsonAsync("v1/scores/event_board", new { score = -1 });

        var board = (await ada.Http.GetFromJsonAsync<JsonArray>("v1/scores/event_board?lowerIsBetter=true"))!;
        var mine = (await ada.Http.GetFromJsonAsync<JsonArray>("v1/scores/event_board/mine?lowerIsBetter=true&count=5"))!;

        // With lower scores ranked better, Ada's 38500 beats her own 41000 and comes before Bob's
        // 39000; each player has one row.
        Assert.Equal(["Ada:38500", "Bob:39000"], board.Select(r => (string)r!["displayName"]! + ":" + (long)r["score"]!));
        Assert.All(board, r => Assert.False((bool)r!["proven"]!));
        // Ada sent three accepted reports, but the repeated id leaves two scores, best first.
        Assert.Equal([38_500L, 41_000L], mine.Select(r => (long)r!["score"]!));
        Assert.Equal(HttpStatusCode.BadRequest, negative.StatusCode);
    }

    [Fact]
    public async Task Analytics_events_are_stored_with_their_one_parameter()
    {
        using var player = await Player.CreateAsync(fixture.Server);

        var plain = await player.Http.PostAsJsonAsync("v1/analytics", new { name = "click_play" });
        var withLevel = await player.Http.PostAsJsonAsync("v1/analytics", new { name = "clear_3", parameterName = "level", parameterValue = 3 });
        // A parameter name without a value is refused; the event must carry both or neither.
        var missingValue = await player.Http.PostAsJsonAsync("v1/analytics", new { name = "clear_3", parameterName = "level" });

        Assert.Equal(HttpStatusCode.NoContent, plain.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, withLevel.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, missingValue.StatusCode);
        // The count is limited to this account because other tests write to the same database.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM analytics WHERE account_id = $1 AND parameter_name = 'level' AND parameter_value = 3", player.AccountId));
    }
}
