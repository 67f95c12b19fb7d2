using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Replays;
using Korvalis.Server.Tests.Client;

namespace Korvalis.Server.Tests;

/// <summary>Event scores are stored only when their replay plays back to them on the server, proven and with the replay.</summary>
/// <remarks>The true run is recorded by a game in this process, so these tests keep to the runtime's collection.</remarks>
[Collection(RuntimeCollection.Name)]
public sealed class ProvenScoreTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Board = "korvalis.leaderboard.event_level_leaderboard";

    private static readonly int MaxReplayBytes = new ServerSettings().MaxReplayBytes;

    [Fact]
    public async Task A_true_score_is_stored_proven_and_its_replay_is_served_to_any_player()
    {
        byte[] run = EventRun.File;
        long ms = ReplayFile.Decode(run, out _)!.Result.PlayTimeMs;
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");

        var answer = await ada.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = ms, replay = Convert.ToBase64String(run) });

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.True((bool)body["applied"]! && (bool)body["proven"]!);
        var row = Assert.Single((await bob.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board))!, r => (string)r!["playerId"]! == ada.AccountId)!;
        Assert.Equal(ms, (long)row["score"]!);
        Assert.True((bool)row["proven"]!);
        var fetched = await bob.Http.GetFromJsonAsync<JsonObject>("v1/scores/" + Board + "/replay?playerId=" + ada.AccountId + "&score=" + ms);
        Assert.Equal(run, Convert.FromBase64String((string)fetched!["replay"]!));
        var unlisted = await bob.Http.GetAsync("v1/scores/" + Board + "/replay?playerId=" + ada.AccountId + "&score=" + (ms + 1));
        Assert.Equal(HttpStatusCode.NotFound, unlisted.StatusCode);
    }

    [Fact]
    public async Task A_banned_players_proven_score_and_its_replay_are_hidden_until_the_ban_is_lifted()
    {
        byte[] run = EventRun.File;
        long ms = ReplayFile.Decode(run, out _)!.Result.PlayTimeMs;
        using var admin = Operator.Client(fixture.Server);
        using var cheat = await Player.CreateAsync(fixture.Server, "Cheat");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        await cheat.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = ms, replay = Convert.ToBase64String(run) });
        string replay = "v1/scores/" + Board + "/replay?playerId=" + cheat.AccountId + "&score=" + ms;

        await admin.PostAsync("v1/admin/players/" + cheat.AccountId + "/ban", null);
        var hidden = await bob.Http.GetAsync(replay);
        var listed = (await bob.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board))!;
        await admin.DeleteAsync("v1/admin/players/" + cheat.AccountId + "/ban");

        Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
        Assert.DoesNotContain(listed, r => (string)r!["playerId"]! == cheat.AccountId);
        Assert.Equal(HttpStatusCode.OK, (await bob.Http.GetAsync(replay)).StatusCode);
    }

    [Fact]
    public async Task The_game_client_sends_the_replay_with_the_score_and_loads_it_back_for_the_listed_score()
    {
        byte[] run = EventRun.File;
        long ms = ReplayFile.Decode(run, out _)!.Result.PlayTimeMs;
        using var host = new HeadlessHost();
        using var device = new Device(fixture.Server.Address);
        await device.SignInAsync();

        device.Backend.Games.ReportScore(ms, Board, run);
        await device.DrainAsync();

        var listed = Assert.Single(await device.Backend.Games.LoadPlayerScoresAsync(Board, false, 10));
        Assert.Equal(ms, listed.Score);
        Assert.Equal(run, await device.Backend.Games.LoadReplayAsync(Board, listed));
        Assert.Null(await device.Backend.Games.LoadReplayAsync(Board, listed with { Score = ms + 1 }));
    }

    [Fact]
    public async Task A_check_that_runs_out_of_time_stores_nothing_and_asks_for_the_score_again()
    {
        byte[] run = EventRun.File;
        long ms = ReplayFile.Decode(run, out _)!.Result.PlayTimeMs;
        // Its checks are being warmed up as it starts, so the score finds no turn in time.
        await using var hurried = await RunningServer.StartAsync(fixture.Database, settings: ["--Korvalis:ReplayCheckSeconds=0.0001", "--Korvalis:WarmReplayChecks=true"]);
        using var player = await Player.CreateAsync(hurried);

        var answer = await player.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = ms, replay = Convert.ToBase64String(run) });

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", player.AccountId));
    }

    public static TheoryData<string, HttpStatusCode, string> Refusals() => new()
    {
        { "forged time", HttpStatusCode.UnprocessableEntity, "The score was refused: the claimed time of" },
        { "another level", HttpStatusCode.UnprocessableEntity, "The score was refused: the replay is of level " },
        { "damaged", HttpStatusCode.UnprocessableEntity, "The score was refused: The replay file is damaged: its checksum does not match." },
        { "plays differently", HttpStatusCode.UnprocessableEntity, "The score was refused: the replay played back to" },
        { "missing", HttpStatusCode.UnprocessableEntity, "A score on this board is taken only with its replay" },
        { "oversize", HttpStatusCode.RequestEntityTooLarge, "The replay is larger than " + MaxReplayBytes + " bytes." },
        { "not Base64", HttpStatusCode.BadRequest, "The replay is not Base64." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_score_whose_replay_does_not_prove_it_is_refused_and_nothing_is_stored(string name, HttpStatusCode status, string error)
    {
        byte[] run = EventRun.File;
        var recorded = ReplayFile.Decode(run, out _)!;
        long ms = recorded.Result.PlayTimeMs;
        using var player = await Player.CreateAsync(fixture.Server);
        object body = name switch
        {
            "forged time" => new { score = ms + 1000, replay = Convert.ToBase64String(run) },
            "another level" => new { score = ms, replay = Convert.ToBase64String(ReplayFile.Encode(recorded with { LevelType = LevelType.Normal })) },
            "damaged" => new { score = ms, replay = Convert.ToBase64String(Damaged(run)) },
            // The file claims a longer run than its frames make: only playing it back shows that.
            "plays differently" => new { score = ms + 5000, replay = Convert.ToBase64String(ReplayFile.Encode(recorded with { Result = recorded.Result with { PlayTime = recorded.Result.PlayTime + 5f } })) },
            "missing" => new { score = ms },
            "oversize" => new { score = ms, replay = Convert.ToBase64String(new byte[MaxReplayBytes + 1]) },
            _ => new { score = ms, replay = "not base64!" },
        };

        var answer = await player.Http.PostAsJsonAsync("v1/scores/" + Board, body);

        Assert.Equal(status, answer.StatusCode);
        Assert.StartsWith(error, (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["error"]!, StringComparison.Ordinal);
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", player.AccountId));
    }

    private static byte[] Damaged(byte[] run)
    {
        byte[] copy = (byte[])run.Clone();
        copy[copy.Length / 2] ^= 1;
        return copy;
    }
}
