using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Storage;
using Korvalis.Game;
using Korvalis.Platform.Remote;
using Korvalis.Profile;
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
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        byte[] run = EventRun.Ticketed(EventRun.Of(0), await ada.TicketAsync(Board));
        long ms = EventRun.Score(run);

        var answer = await ada.PostScoreAsync(Board, ms, run);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.True((bool)body["applied"]! && (bool)body["proven"]! && !(bool)body["offline"]!);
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
        using var admin = Operator.Client(fixture.Server);
        using var cheat = await Player.CreateAsync(fixture.Server, "Cheat");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        byte[] run = EventRun.Ticketed(EventRun.Of(8), await cheat.TicketAsync(Board));
        long ms = EventRun.Score(run);
        Assert.Equal(HttpStatusCode.OK, (await cheat.PostScoreAsync(Board, ms, run)).StatusCode);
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
    public async Task A_run_is_scored_once_for_the_player_its_ticket_was_given_to()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        string adaTicket = await ada.TicketAsync(Board);
        byte[] run = EventRun.Ticketed(EventRun.Of(5), adaTicket);
        long ms = EventRun.Score(run);
        Assert.Equal(HttpStatusCode.OK, (await ada.PostScoreAsync(Board, ms, run, writeId: "ada-1")).StatusCode);
        byte[] downloaded = Convert.FromBase64String((string)(await bob.Http.GetFromJsonAsync<JsonObject>("v1/scores/" + Board + "/replay?playerId=" + ada.AccountId + "&score=" + ms))!["replay"]!);
        byte[] otherRun = EventRun.Of(6);

        // What another player, or the same one, might send again, and what the server says.
        (Player Sender, byte[] File, string Error)[] attacks =
        [
            (bob, downloaded, "the replay's run ticket was given to another player."),
            (bob, EventRun.Ticketed(downloaded, await bob.TicketAsync(Board)), "this run was scored before."),
            (bob, Redressed(downloaded, await bob.TicketAsync(Board)), "this run was scored before."),
            (ada, EventRun.Ticketed(run, await ada.TicketAsync(Board)), "this run was scored before."),
            (ada, EventRun.Ticketed(otherRun, adaTicket), "the replay's run ticket was used before."),
            (bob, EventRun.Ticketed(otherRun, "AAAAAAAAAAAAAAAAAAAAAA"), "the replay's run ticket is unknown to this server."),
            (bob, otherRun, "the replay carries no run ticket"),
        ];
        foreach (var (sender, file, error) in attacks)
        {
            var refused = await sender.PostScoreAsync(Board, EventRun.Score(file), file);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            Assert.StartsWith("The score was refused: " + error, (string)(await refused.Content.ReadFromJsonAsync<JsonObject>())!["error"]!, StringComparison.Ordinal);
        }
        // The same score sent again after its answer was lost is answered as applied before, not refused.
        var again = await ada.PostScoreAsync(Board, ms, run, writeId: "ada-1");

        Assert.False((bool)(await again.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", bob.AccountId));
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", ada.AccountId));
    }

    [Fact]
    public async Task A_play_is_scored_once_whatever_idle_frames_or_idle_moves_its_file_is_written_with_even_at_two_copies_at_once()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        var (adaRun, shift) = await ClockShiftedAsync();
        byte[] run = EventRun.Ticketed(adaRun, await ada.TicketAsync(Board));
        long ms = EventRun.Score(run);
        Assert.Equal(HttpStatusCode.OK, (await ada.PostScoreAsync(Board, ms, run)).StatusCode);
        byte[] downloaded = Convert.FromBase64String((string)(await bob.Http.GetFromJsonAsync<JsonObject>("v1/scores/" + Board + "/replay?playerId=" + ada.AccountId + "&score=" + ms))!["replay"]!);
        string bobTicket = await bob.TicketAsync(Board);
        // Ada's play in files of Bob's, each with frames of its own: six frames of nothing before the launch (the
        // physics clock stands at the launch as it did); a wait that leaves it elsewhere, so the run steps on other
        // instants of its frames and its bits differ, though it plays back to the same time; and the bar nudged
        // once the ball has gone by it.
        (string Name, byte[] File)[] stolen = [("six idle frames", EventRun.Rewritten(downloaded, 6)), ("clock moved", EventRun.Rewritten(downloaded, shift)), ("bar nudged", EventRun.Rewritten(downloaded, 0, nudged: 4))];
        foreach (var (name, file) in stolen)
        {
            Assert.NotEqual(ReplayFile.RunDigest(ReplayFile.Decode(downloaded, out _)!), ReplayFile.RunDigest(ReplayFile.Decode(file, out _)!));
            var answer = await bob.PostScoreAsync(Board, ms, EventRun.Ticketed(file, bobTicket));

            Assert.Equal((name, "The score was refused: this run was scored before."), (name, (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["error"]!));
        }
        // Bob's ticket is not used up by the refused scores, and another run of Ada's is her score too.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM run_tickets WHERE ticket = $1 AND used_at IS NULL", bobTicket));
        byte[] another = EventRun.Ticketed(EventRun.Of(16), await ada.TicketAsync(Board));
        Assert.Equal(HttpStatusCode.OK, (await ada.PostScoreAsync(Board, EventRun.Score(another), another)).StatusCode);

        // One new play, in two files, at two copies at once: neither has seen the play before its check, one stores it.
        await using var second = await RunningServer.StartAsync(fixture.Database);
        using var cy = await Player.CreateAsync(second, "Cy");
        byte[] fresh = EventRun.Of(17);
        byte[] first = EventRun.Ticketed(fresh, await ada.TicketAsync(Board));
        byte[] copy = EventRun.Ticketed(EventRun.Rewritten(fresh, 12), await cy.TicketAsync(Board));
        var answers = await Task.WhenAll(ada.PostScoreAsync(Board, EventRun.Score(fresh), first), cy.PostScoreAsync(Board, EventRun.Score(fresh), copy));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.UnprocessableEntity], answers.Select(a => a.StatusCode).Order());
        var refused = answers.Single(a => a.StatusCode == HttpStatusCode.UnprocessableEntity);
        Assert.Equal("The score was refused: this run was scored before.", (string)(await refused.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        string[] accounts = [ada.AccountId, bob.AccountId, cy.AccountId];
        Assert.Equal(3, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = ANY($1)", (object)accounts));
        Assert.Equal(3, await fixture.Database.CountAsync("SELECT count(DISTINCT play_digest) FROM scores WHERE account_id = ANY($1)", (object)accounts));
    }

    /// <summary>
    /// A run and a number of idle frames before its launch (one to five of 1/60 s, against steps of
    /// 0.02 s) that leave the physics clock elsewhere at the launch, yet play back to the same time:
    /// a file of that run whose play differs in its bits. Which wait does so depends on the run.
    /// </summary>
    private static async Task<(byte[] Run, int Idle)> ClockShiftedAsync()
    {
        var check = new InProcessReplayCheck();
        foreach (int variant in (int[])[15, 18, 19, 20, 21])
        {
            byte[] run = EventRun.Of(variant);
            var own = Assert.IsType<ReplayCheck.Agreed>(await check.PlayBackAsync(run));
            for (int idle = 1; idle < 6; idle++)
            {
                if (await check.PlayBackAsync(EventRun.Rewritten(run, idle)) is ReplayCheck.Agreed shifted && shifted.PlayDigest != own.PlayDigest)
                    return (run, idle);
            }
        }
        throw new InvalidOperationException("no run of those tried plays back to its time with the physics clock moved");
    }

    [Fact]
    public async Task A_score_proven_before_run_tickets_cannot_be_posted_again_with_a_fresh_ticket()
    {
        byte[] old = EventRun.Of(14);
        long ms = EventRun.Score(old);
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        // A proven score as the server stored it before run tickets: its replay, no ticket, no digest of its run.
        await using (var connection = new Npgsql.NpgsqlConnection(fixture.Database.ConnectionString))
        {
            await connection.OpenAsync();
            await using var insert = new Npgsql.NpgsqlCommand("INSERT INTO scores (account_id, board_id, score, proven, replay) VALUES ($1, $2, $3, true, $4)", connection);
            insert.Parameters.AddWithValue(ada.AccountId);
            insert.Parameters.AddWithValue(Board);
            insert.Parameters.AddWithValue(ms);
            insert.Parameters.AddWithValue(old);
            await insert.ExecuteNonQueryAsync();
        }

        // A copy starting on the database gives the older scores their runs' digests.
        await using var restarted = await RunningServer.StartAsync(fixture.Database);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1 AND run_digest IS NOT NULL", ada.AccountId) == 0 && DateTime.UtcNow < until)
            await Task.Delay(20);
        byte[] stolen = EventRun.Ticketed(old, await bob.TicketAsync(Board));
        var answer = await bob.PostScoreAsync(Board, ms, stolen);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Equal("The score was refused: this run was scored before.", (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
    }

    [Fact]
    public async Task The_game_client_gets_a_ticket_when_the_run_begins_or_when_an_offline_run_is_sent()
    {
        byte[] played = EventRun.Of(1);
        byte[] offline = EventRun.Of(2);
        using var host = new HeadlessHost();
        using var device = new Device(fixture.Server.Address);
        device.Backend.Games.Tickets = new ReplayTickets();
        await device.SignInAsync();
        // The run that began with a ticket is reported with it; the next had none when it began.
        string? ticket = await device.Backend.Games.StartRunAsync(Board);
        device.Backend.Games.ReportScore(EventRun.Score(played), Board, played);
        device.Backend.Games.ReportScore(EventRun.Score(offline), Board, offline);
        await device.DrainAsync();

        // The game reads the offline mark of each of its scores from the server's list.
        var listed = await device.Backend.Games.LoadPlayerScoresAsync(Board, false, 10);
        Assert.Equal(new[] { (EventRun.Score(played), false), (EventRun.Score(offline), true) }.OrderByDescending(s => s.Item1), listed.Select(s => (s.Score, s.Offline)));
        string account = device.Backend.Connection.Credential!.AccountId;
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1 AND proven AND NOT offline AND ticket = $2", account, ticket!));
        // The server takes no replay without a ticket: the offline run's carries the one it was given as it was sent.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM scores s JOIN run_tickets t ON t.ticket = s.ticket WHERE s.account_id = $1 AND s.proven AND s.offline AND t.offline", account));
    }

    [Fact]
    public async Task A_score_played_offline_is_marked_in_the_lists_the_game_reads_and_a_board_row_carries_the_mark_of_the_listed_best()
    {
        // Two players with two runs each, one run sent with an offline ticket: the better one, or the worse.
        using var mixed = await Player.CreateAsync(fixture.Server, "Mixed");
        using var steady = await Player.CreateAsync(fixture.Server, "Steady");
        var cases = new[] { (Player: mixed, Runs: TwoTimes(22, 23, 24, 25, 26, 27), BestOffline: true), (Player: steady, Runs: TwoTimes(28, 29, 30, 31, 32, 33), BestOffline: false) };
        foreach (var (player, (best, worse), bestOffline) in cases)
        {
            foreach (var (run, offline) in new[] { (worse, !bestOffline), (best, bestOffline) })
            {
                byte[] ticketed = EventRun.Ticketed(run, await player.TicketAsync(Board, offline));
                var answer = await player.PostScoreAsync(Board, EventRun.Score(ticketed), ticketed);
                Assert.Equal(offline, (bool)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["offline"]!);
            }

            var mine = await player.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/mine");
            var around = await player.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/around?count=1");
            var own = Assert.Single(around!, r => (string)r!["playerId"]! == player.AccountId)!;
            var page = await player.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "?offset=" + ((long)own["rank"]! - 1) + "&count=1");

            Assert.Equal([(EventRun.Score(best), bestOffline), (EventRun.Score(worse), !bestOffline)], mine!.Select(r => ((long)r!["score"]!, (bool)r["offline"]!)));
            foreach (var row in new[] { own, Assert.Single(page!)! })
                Assert.Equal((player.AccountId, EventRun.Score(best), bestOffline), ((string)row["playerId"]!, (long)row["score"]!, (bool)row["offline"]!));
        }
    }

    // The best and the worst of two runs of other times among these variants (runs of two variants may end at the same time).
    private static (byte[] Best, byte[] Worse) TwoTimes(params int[] variants)
    {
        var runs = variants.Select(EventRun.Of).DistinctBy(EventRun.Score).OrderByDescending(EventRun.Score).ToArray();
        Assert.True(runs.Length > 1, "the variants' runs all end at the same time");
        return (runs[0], runs[^1]);
    }

    [Fact]
    public async Task An_event_run_of_the_game_is_given_its_ticket_as_it_begins_and_its_score_is_stored_proven()
    {
        string dir = Directory.CreateTempSubdirectory("korvalis-event-").FullName;
        try
        {
            string account;
            long before = await fixture.Database.CountAsync("SELECT count(*) FROM run_tickets");
            using (var host = new HeadlessHost(new HeadlessOptions { DataDir = dir, ThrowOnException = false }))
            {
                PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
                GameBoot.Start([new("CloudBackend", "server"), new("CloudServerUrl", fixture.Server.Address.AbsoluteUri)], new GameLaunch { Event = true });
                EventScores.RequireReplays(new InProcessReplayCheck());
                Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 30));
                // The ticket is asked for as the run begins; a player takes seconds, so it is there by the run's end.
                Assert.True(host.RunUntil(() => fixture.Database.CountAsync("SELECT count(*) FROM run_tickets").Result > before, 600));
                // A run of its own: the ball goes seconds later than in the other tests' runs, which are scored on this board too.
                host.RunFrames(300);
                host.PressKey(KeyCode.Space);
                host.Input.SetKey(KeyCode.Left, true);
                Assert.True(host.RunUntil(() => GameManager.Instance?.LastRunFile is not null, 60 * 300));
                account = ServerBackend.Shared.Connection.Credential!.AccountId;
                // The queue sends the score while the game plays on; its check may take a moment.
                var until = DateTime.UtcNow.AddSeconds(20);
                while (await StoredOnlineAsync(account) == 0 && DateTime.UtcNow < until)
                    host.RunFrames(1);
            }

            Assert.Equal(1, await StoredOnlineAsync(account));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private Task<long> StoredOnlineAsync(string account) =>
        fixture.Database.CountAsync("SELECT count(*) FROM scores s JOIN run_tickets t ON t.ticket = s.ticket WHERE s.account_id = $1 AND s.proven AND NOT t.offline", account);

    [Fact]
    public async Task A_check_that_runs_out_of_time_stores_nothing_and_asks_for_the_score_again()
    {
        // Its checks are being warmed up as it starts, so the score finds no turn in time.
        await using var hurried = await RunningServer.StartAsync(fixture.Database, settings: ["--Korvalis:ReplayCheckSeconds=0.0001", "--Korvalis:WarmReplayChecks=true"]);
        using var player = await Player.CreateAsync(hurried);
        byte[] run = EventRun.Ticketed(EventRun.Of(3), await player.TicketAsync(Board));

        var answer = await player.PostScoreAsync(Board, EventRun.Score(run), run);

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
        using var player = await Player.CreateAsync(fixture.Server);
        byte[] run = EventRun.Ticketed(EventRun.Of(4), await player.TicketAsync(Board));
        var recorded = ReplayFile.Decode(run, out _)!;
        long ms = recorded.Result.PlayTimeMs;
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

    /// <summary>The run of a downloaded replay in another ball and bar skin, with another ticket: the same run, however it looks.</summary>
    private static byte[] Redressed(byte[] file, string ticket)
    {
        var run = ReplayFile.Decode(file, out _)!;
        return ReplayFile.Encode(run with { BallSkin = run.BallSkin == 2 ? 3 : 2, BarSprite = run.BarSprite == "img_bar_05" ? "img_bar_06" : "img_bar_05", Ticket = ticket });
    }
}
