using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvalis.Server.Security;

namespace Korvalis.Server.Tests;

/// <summary>What a world level counts once per player: its plays and clears.</summary>
/// <remarks>The runs are recorded by a game in this process, so these tests keep to the runtime's collection.</remarks>
[Collection(RuntimeCollection.Name)]
public sealed class WorldCountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static Task<HttpResponseMessage> PublishAsync(HttpClient http, string code, byte[] replay) =>
        http.PostAsJsonAsync("v1/world-levels", new { code, replay = Convert.ToBase64String(replay) });

    private static async Task<string> PublishedAsync(Player player, string code)
    {
        var answer = await PublishAsync(player.Http, code, WorldRun.Clear(code));
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["id"]!;
    }

    private static async Task<(bool Counted, long Plays)> PlayAsync(Player player, string id)
    {
        var answer = await player.Http.PostAsync("v1/world-levels/" + id + "/plays", null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        return ((bool)body["counted"]!, (long)body["plays"]!);
    }

    private static async Task<(long Plays, long Clears)> CountsAsync(Player player, string id)
    {
        var level = (await player.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id))!;
        return ((long)level["plays"]!, (long)level["clears"]!);
    }

    [Fact]
    public async Task A_play_counts_once_per_player_however_often_it_is_sent_and_the_makers_play_is_the_publish()
    {
        using var maker = await Player.CreateAsync(fixture.Server, "Maker");
        using var ann = await Player.CreateAsync(fixture.Server, "Ann");
        using var ben = await Player.CreateAsync(fixture.Server, "Ben");
        string id = await PublishedAsync(maker, WorldRun.Code("Played once"));

        var makers = await PlayAsync(maker, id);
        // Twenty at once, as a loop or a flood would send them: one counts, and every one is answered as a success.
        var anns = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => PlayAsync(ann, id)));
        var bens = await PlayAsync(ben, id);

        Assert.Equal((false, 1L), makers);
        Assert.Equal(1, anns.Count(a => a.Counted));
        Assert.All(anns, a => Assert.Equal(2L, a.Plays));
        Assert.Equal((true, 3L), bens);
        Assert.Equal(3L, (await CountsAsync(ben, id)).Plays);
        Assert.Equal(3, await fixture.Database.CountAsync("SELECT count(*) FROM world_plays WHERE level_id = $1", id));
    }

    [Fact]
    public async Task A_play_without_a_session_of_a_standing_player_is_refused_and_counts_nothing()
    {
        using var admin = Operator.Client(fixture.Server);
        using var maker = await Player.CreateAsync(fixture.Server, "Maker");
        using var banned = await Player.CreateAsync(fixture.Server, "Banned");
        string id = await PublishedAsync(maker, WorldRun.Code("Refused plays"));
        await admin.PostAsync("v1/admin/players/" + banned.AccountId + "/ban", null);
        string Token(byte[] key, string account) => new SessionTokens(key, TimeSpan.FromMinutes(5), TimeProvider.System).Issue(account, "d" + account);
        byte[] serverKey = Convert.FromBase64String(RunningServer.SessionKey);

        var cases = new (string Name, string? Token, HttpStatusCode Status)[]
        {
            ("no session", null, HttpStatusCode.Unauthorized),
            ("a token signed with another key", Token(RandomNumberGenerator.GetBytes(32), maker.AccountId + "x"), HttpStatusCode.Unauthorized),
            ("a true token of an account that does not exist", Token(serverKey, "no-such-account"), HttpStatusCode.Unauthorized),
            ("a banned player", banned.Http.DefaultRequestHeaders.Authorization!.Parameter, HttpStatusCode.Forbidden),
        };
        var answers = new List<(string, HttpStatusCode)>();
        foreach (var (name, token, _) in cases)
        {
            using var http = fixture.Server.Client();
            if (token is not null)
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            answers.Add((name, (await http.PostAsync("v1/world-levels/" + id + "/plays", null)).StatusCode));
        }
        var asOperator = await admin.PostAsync("v1/world-levels/" + id + "/plays", null);

        Assert.Equal(cases.Select(c => (c.Name, c.Status)), answers);
        Assert.Equal(HttpStatusCode.Unauthorized, asOperator.StatusCode);
        Assert.Equal(1L, (await CountsAsync(maker, id)).Plays);
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM world_plays WHERE level_id = $1", id));
    }

    [Fact]
    public async Task A_clear_counts_once_per_player_and_as_the_play_of_one_who_sent_none()
    {
        using var maker = await Player.CreateAsync(fixture.Server, "Maker");
        using var cy = await Player.CreateAsync(fixture.Server, "Cy");
        string code = WorldRun.Code("Cleared twice");
        string id = await PublishedAsync(maker, code);
        string clears = "v1/world-levels/" + id + "/clears";

        // Two plays of Cy's own, each a faster or slower record of his: the record table has both runs to choose from, the level one clearer more.
        foreach (int variant in new[] { 5, 9 })
        {
            var answer = await cy.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(WorldRun.Clear(code, variant)) });
            Assert.True((bool)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        }
        var played = await PlayAsync(cy, id);

        Assert.Equal(2, await fixture.Database.CountAsync("SELECT count(*) FROM world_clears WHERE level_id = $1 AND account_id = $2", id, cy.AccountId));
        Assert.Equal((false, 2L), played);
        Assert.Equal((2L, 2L), await CountsAsync(cy, id));
    }
}
