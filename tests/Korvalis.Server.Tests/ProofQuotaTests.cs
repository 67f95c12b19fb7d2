using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Replays;

namespace Korvalis.Server.Tests;

/// <summary>One account cannot fill the replay checks: one check at a time and a few a minute per player, and a check whose caller left is called off.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class ProofQuotaTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Board = "korvalis.leaderboard.event_level_leaderboard";

    [Fact]
    public async Task A_flood_of_scores_from_one_account_is_told_to_wait_while_another_players_score_is_proven()
    {
        byte[] run = EventRun.Of(10);
        byte[] other = EventRun.Of(11);
        using var flooder = await Player.CreateAsync(fixture.Server, "Flood");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        var files = new List<byte[]>();
        for (int i = 0; i < 20; i++)
            files.Add(EventRun.Ticketed(run, await flooder.TicketAsync(Board)));
        byte[] bobs = EventRun.Ticketed(other, await bob.TicketAsync(Board));

        var flood = files.Select(f => flooder.PostScoreAsync(Board, EventRun.Score(f), f)).ToList();
        var bobAnswer = await bob.PostScoreAsync(Board, EventRun.Score(bobs), bobs);
        var answers = await Task.WhenAll(flood);

        Assert.Equal(HttpStatusCode.OK, bobAnswer.StatusCode);
        // One of the flood is checked at a time; those sent meanwhile are told to come again.
        var waiting = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(waiting);
        Assert.Equal("This player has too many scores being checked; send the score again in a moment.", (string)(await waiting[0].Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        Assert.Equal("1", waiting[0].Headers.RetryAfter!.ToString());
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", flooder.AccountId));
    }

    [Fact]
    public async Task A_player_has_a_few_checks_a_minute_and_a_score_over_them_is_told_to_come_again()
    {
        await using var server = await RunningServer.StartAsync(fixture.Database, settings: "--Korvalis:ProofsPerPlayerPerMinute=2");
        using var player = await Player.CreateAsync(server);
        byte[] run = EventRun.Of(12);

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
        {
            // A claimed time the run does not have: each is checked and refused, one after another.
            byte[] file = EventRun.Ticketed(run, await player.TicketAsync(Board));
            answers.Add((await player.PostScoreAsync(Board, EventRun.Score(file) + 1000, file)).StatusCode);
        }

        Assert.Equal([HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity, HttpStatusCode.TooManyRequests], answers);
    }

    [Fact]
    public async Task A_check_whose_caller_has_gone_is_called_off()
    {
        // An hour of frames in which the ball is never launched: its check plays for a while.
        var recorded = ReplayFile.Decode(EventRun.Of(13), out _)!;
        var idle = new ReplayRecorder();
        for (int i = 0; i < ReplayScoreProof.MaxPlayedFrames; i++)
            idle.BeginFrame(1f / 60f);
        var hour = recorded with { Frames = idle.Finish(), FrameCount = ReplayScoreProof.MaxPlayedFrames };
        await using var server = await RunningServer.StartAsync(fixture.Database, settings: ["--Korvalis:ReplayCheckSeconds=60"]);
        using var player = await Player.CreateAsync(server);
        byte[] file = ReplayFile.Encode(hour with { Ticket = await player.TicketAsync(Board) });
        double before = CalledOff();
        using var hasty = server.Client();
        hasty.Timeout = TimeSpan.FromMilliseconds(300);
        hasty.DefaultRequestHeaders.Authorization = player.Http.DefaultRequestHeaders.Authorization;

        await Assert.ThrowsAsync<TaskCanceledException>(() => hasty.PostAsJsonAsync("v1/scores/" + Board, new { score = hour.Result.PlayTimeMs, replay = Convert.ToBase64String(file) }));

        // Well within the minute the check could have played.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (CalledOff() == before && DateTime.UtcNow < until)
            await Task.Delay(20);
        Assert.Equal(before + 1, CalledOff());
    }

    private static double CalledOff() => Metrics.ServerMetrics.Proofs.WithLabels("callergone").Value;
}
