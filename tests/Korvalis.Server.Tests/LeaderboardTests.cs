/*
 * Checks score ranking, paging and seasons over HTTP against a running server. Each test creates
 * its own PostgreSQL database and starts a server on it, because the expected rows cover the whole
 * board and another test's scores would shift the ranks. PlayersWithTimesAsync fills the board
 * through the public route, and RowsAsync turns the answer into short strings that the assertions
 * compare in order. The upgrade test instead writes its score with SQL before any server starts.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Npgsql;

namespace Korvalis.Server.Tests;

public sealed class LeaderboardTests
{
    private const string Board = RunningServer.PlainBoard;

    /// <summary>
    /// Creates one player per entry, named P0, P1 and so on after the index, so a row such as
    /// "3:P6:30" leads back to times[6]. The caller owns the returned players and disposes them.
    /// </summary>
    private static async Task<List<Player>> PlayersWithTimesAsync(RunningServer server, params long[] times)
    {
        var players = new List<Player>();
        for (int i = 0; i < times.Length; i++)
        {
            var player = await Player.CreateAsync(server, "P" + i);
            Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsJsonAsync("v1/scores/" + Board, new { score = times[i] })).StatusCode);
            players.Add(player);
        }
        return players;
    }

    /// <summary>
    /// Flattens each row to "rank:displayName:score", so one list comparison checks rank, owner,
    /// value and order together. GetFromJsonAsync throws on an error status, so a refused request
    /// fails the test here.
    /// </summary>
    private static async Task<List<string>> RowsAsync(HttpClient http, string route) =>
        [.. (await http.GetFromJsonAsync<JsonArray>(route))!.Select(r => (long)r!["rank"]! + ":" + (string)r["displayName"]! + ":" + (long)r["score"]!)];

    [Fact]
    public async Task Pages_and_the_rows_around_a_player_are_ranked_over_the_whole_board()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var server = await RunningServer.StartAsync(database);
        // In ascending order these are P3 10, P1 20, P6 30, P4 40, P0 50, P5 60, P2 70, which
        // gives ranks 1 to 7.
        var players = await PlayersWithTimesAsync(server, 50, 20, 70, 10, 40, 60, 30);
        using var late = await Player.CreateAsync(server, "Late");
        var http = players[0].Http;
        string times = "v1/scores/" + Board + "?lowerIsBetter=true";

        // Offset 2 skips ranks 1 and 2, so the page must start at rank 3; ranks counted within the
        // page would start at 1.
        var page = await RowsAsync(http, times + "&offset=2&count=3");
        var last = await RowsAsync(http, times + "&offset=6");
        // The count applies to each side of the caller: P4 has rank 4, so count=1 gives ranks 3 to
        // 5.
        var around = await RowsAsync(players[4].Http, "v1/scores/" + Board + "/around?lowerIsBetter=true&count=1");
        // P3 is first, so nothing stands above it and count=2 gives only itself and the two rows
        // below.
        var top = await RowsAsync(players[3].Http, "v1/scores/" + Board + "/around?lowerIsBetter=true&count=2");
        // A player without a score gets a successful, empty answer, not an error.
        var none = await late.Http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/around");
        var bad = await Task.WhenAll(new[] { "&count=0", "&count=101", "&offset=-1", "&season=0" }.Select(q => http.GetAsync(times + q)));

        Assert.Equal(["3:P6:30", "4:P4:40", "5:P0:50"], page);
        Assert.Equal(["7:P2:70"], last);
        Assert.Equal(["3:P6:30", "4:P4:40", "5:P0:50"], around);
        Assert.Equal(["1:P3:10", "2:P1:20", "3:P6:30"], top);
        Assert.Empty(none!);
        Assert.All(bad, b => Assert.Equal(HttpStatusCode.BadRequest, b.StatusCode));
        players.ForEach(p => p.Dispose());
    }

    [Fact]
    public async Task A_new_season_starts_an_empty_board_and_the_old_season_stays_readable()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var server = await RunningServer.StartAsync(database);
        using var admin = Operator.Client(server);
        var players = await PlayersWithTimesAsync(server, 500, 400);
        var http = players[0].Http;

        var started = await admin.PostAsync("v1/admin/boards/" + Board + "/seasons", null);
        var empty = await http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board);
        // 100 is below this player's 500 from season 1, yet it must rank first, which shows that
        // the old score does not carry over.
        await http.PostAsJsonAsync("v1/scores/" + Board, new { score = 100 });
        var current = await RowsAsync(http, "v1/scores/" + Board);
        var old = await RowsAsync(http, "v1/scores/" + Board + "?season=1");
        // Without a season parameter the route answers for the current season, here 2; season=1
        // still returns the 500.
        var mine = (await http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/mine"))!.Select(r => (long)r!["score"]!);
        var mineBefore = (await http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/mine?season=1"))!.Select(r => (long)r!["score"]!);
        var seasons = (await http.GetFromJsonAsync<JsonArray>("v1/scores/" + Board + "/seasons"))!;
        var unknown = await admin.PostAsync("v1/admin/boards/no_such_board/seasons", null);

        Assert.Equal(HttpStatusCode.Created, started.StatusCode);
        Assert.Equal(2, (int)(await started.Content.ReadFromJsonAsync<JsonObject>())!["season"]!);
        Assert.Empty(empty!);
        Assert.Equal(["1:P0:100"], current);
        Assert.Equal(["1:P0:500", "2:P1:400"], old);
        Assert.Equal([100L], mine);
        Assert.Equal([500L], mineBefore);
        Assert.Equal([1, 2], seasons.Select(s => (int)s!["season"]!));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        players.ForEach(p => p.Dispose());
    }

    [Fact]
    public async Task A_database_made_by_the_build_before_seasons_is_upgraded_and_its_scores_are_season_one()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The inner block disposes this data source before the server starts. Only the migrations
        // up to step 2 are applied, and the insert names no season, so the season read later comes
        // from the upgrade.
        await using (var before = NpgsqlDataSource.Create(database.ConnectionString))
        {
            await Data.Migrations.ApplyAsync(before, 2, CancellationToken.None);
            await using var insert = before.CreateCommand(
                "INSERT INTO accounts (id, display_name) VALUES ('old_player', 'Old'); INSERT INTO scores (account_id, board_id, score) VALUES ('old_player', '" + Board + "', 42000)");
            await insert.ExecuteNonQueryAsync();
        }

        await using var server = await RunningServer.StartAsync(database);
        using var player = await Player.CreateAsync(server);

        Assert.Equal(["1:Old:42000"], await RowsAsync(player.Http, "v1/scores/" + Board + "?season=1"));
        // The same row without a season parameter shows that season 1 is also the current one
        // after the upgrade.
        Assert.Equal(["1:Old:42000"], await RowsAsync(player.Http, "v1/scores/" + Board));
        Assert.Equal(Data.Migrations.StepCount, await database.CountAsync("SELECT max(step) FROM schema_steps"));
    }
}
