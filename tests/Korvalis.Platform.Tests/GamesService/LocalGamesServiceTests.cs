using Korvalis.Engine.Hosting;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Tests.GamesService;

public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private bool Authenticate(IGamesService service)
    {
        bool? result = null;
        service.Authenticate(ok => result = ok);
        Assert.True(m_Host.RunUntil(() => { Thread.Sleep(1); return result is not null; }, 5000));
        return result!.Value;
    }

    [Fact]
    public async Task A_signed_in_player_gets_a_cloud_account_only_with_a_token_the_service_signed()
    {
        var games = GamesServices.Current;
        Assert.Null(games.GetIdToken());
        Assert.True(Authenticate(games));
        string token = games.GetIdToken()!;
        var auth = CloudApp.DefaultInstance.Auth;

        var user = await auth.SignInWithCredentialAsync(Credential.FromGamesService(token));
        Assert.Equal(28, user.UserId.Length);
        Assert.Equal(user, auth.CurrentUser);
        Assert.Equal(user.UserId, (await auth.SignInWithCredentialAsync(Credential.FromGamesService(games.GetIdToken()!))).UserId);

        string forged = token[..^2] + (token[^2] == 'A' ? "BB" : "AA");
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => auth.SignInWithCredentialAsync(Credential.FromGamesService(forged)));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => auth.SignInWithCredentialAsync(Credential.FromGamesService("not a token")));
    }

    [Fact]
    public void Sign_in_fails_while_the_service_is_unavailable()
    {
        var games = (LocalGamesService)GamesServices.Current;
        games.Available = false;
        Assert.False(Authenticate(games));
        Assert.False(games.IsAuthenticated);
    }

    [Fact]
    public async Task Achievements_and_scores_are_kept_in_the_database()
    {
        var games = GamesServices.Current;
        Authenticate(games);
        games.UnlockAchievement("a1");
        games.UnlockAchievement("a1");
        games.ReportScore(5200, "board");
        games.ReportScore(4100, "board");

        Assert.Equal(["a1"], (await games.LoadAchievementsAsync()).Select(a => a.AchievementId));
        Assert.Equal(4100, (await games.LoadScoresAsync("board", lowerIsBetter: true)).Single().Score);
        Assert.Equal(5200, (await games.LoadScoresAsync("board", lowerIsBetter: false)).Single().Score);
    }

    [Fact]
    public async Task The_player_s_own_scores_on_one_board_come_best_first_up_to_the_count()
    {
        var games = GamesServices.Current;
        foreach (long score in new long[] { 300, 900, 100, 900, 500 })
            games.ReportScore(score, "board");
        games.ReportScore(99_999, "other board");
        await games.LoadAchievementsAsync();
        using (var connection = new SqliteConnection("Data Source=" + PlatformOptions.DatabaseFile + ";Pooling=False"))
        {
            connection.Open();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO scores (player_id, board_id, score, reported_at) VALUES ('someone else', 'board', 5000, '2026-01-01T00:00:00.0000000Z')";
            insert.ExecuteNonQuery();
        }

        var longest = await games.LoadPlayerScoresAsync("board", lowerIsBetter: false, count: 4);
        Assert.Equal([900L, 900L, 500L, 300L], longest.Select(s => s.Score));
        Assert.True(longest[0].ReportedAtUtc <= longest[1].ReportedAtUtc);
        Assert.DoesNotContain(longest, s => s.PlayerId == "someone else");
        Assert.Equal([100L, 300L], (await games.LoadPlayerScoresAsync("board", lowerIsBetter: true, count: 2)).Select(s => s.Score));
        Assert.Empty(await games.LoadPlayerScoresAsync("no board", lowerIsBetter: false, count: 10));
    }

    [Fact]
    public async Task The_replay_a_score_came_with_is_kept_with_it_and_given_back_for_its_listing()
    {
        var games = GamesServices.Current;
        var done = new List<bool>();
        games.ReportScore(700, "board", [7, 0, 0], done.Add);
        games.ReportScore(500, "board", done.Add);
        games.ReportScore(700, "other board", [7, 7], done.Add);
        Assert.True(m_Host.RunUntil(() => { Thread.Sleep(1); return done.Count == 3; }, 5000));
        Assert.All(done, Assert.True);

        var listed = await games.LoadPlayerScoresAsync("board", lowerIsBetter: false, count: 10);
        Assert.Equal([7, 0, 0], await games.LoadReplayAsync("board", listed[0]));
        Assert.Null(await games.LoadReplayAsync("board", listed[1]));
        Assert.Equal([7, 7], await games.LoadReplayAsync("other board", (await games.LoadPlayerScoresAsync("other board", false, 1))[0]));
        // The best of each player lists the earliest time of the player's scores; the replay of an equal score still comes.
        Assert.Equal([7, 0, 0], await games.LoadReplayAsync("board", (await games.LoadScoresAsync("board", lowerIsBetter: false))[0]));
        Assert.Null(await games.LoadReplayAsync("board", listed[0] with { PlayerId = "someone else" }));
        Assert.Null(await games.LoadReplayAsync("no board", listed[0]));
    }

    [Fact]
    public async Task A_database_made_before_scores_kept_replays_opens_unchanged_and_takes_its_first_replay()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PlatformOptions.DatabaseFile)!);
        using (var connection = new SqliteConnection("Data Source=" + PlatformOptions.DatabaseFile + ";Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = """
                CREATE TABLE nodes (path TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE seeded (path TEXT PRIMARY KEY) WITHOUT ROWID;
                CREATE TABLE service_keys (name TEXT PRIMARY KEY, secret BLOB NOT NULL) WITHOUT ROWID;
                CREATE TABLE accounts (provider_id TEXT PRIMARY KEY, user_id TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL, email TEXT NOT NULL, phone TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE games_player (slot INTEGER PRIMARY KEY, player_id TEXT NOT NULL, display_name TEXT NOT NULL);
                CREATE TABLE achievements (player_id TEXT NOT NULL, achievement_id TEXT NOT NULL, unlocked_at TEXT NOT NULL, PRIMARY KEY (player_id, achievement_id)) WITHOUT ROWID;
                CREATE TABLE scores (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, board_id TEXT NOT NULL, score INTEGER NOT NULL, reported_at TEXT NOT NULL);
                INSERT INTO games_player VALUES (1, 'g1', 'Old');
                INSERT INTO scores (player_id, board_id, score, reported_at) VALUES ('g1', 'board', 400, '2026-01-01T00:00:00.0000000Z');
                """;
            create.ExecuteNonQuery();
        }
        var games = GamesServices.Current;
        var old = Assert.Single(await games.LoadPlayerScoresAsync("board", lowerIsBetter: false, count: 10));
        Assert.Null(await games.LoadReplayAsync("board", old));
        Assert.False(HasTable("score_replays"), "reading made the table");

        bool? taken = null;
        games.ReportScore(900, "board", [9, 0, 0], ok => taken = ok);
        Assert.True(m_Host.RunUntil(() => { Thread.Sleep(1); return taken is not null; }, 5000));
        Assert.True(taken);
        var listed = await games.LoadPlayerScoresAsync("board", lowerIsBetter: false, count: 10);
        Assert.Equal([900L, 400L], listed.Select(s => s.Score));
        Assert.Equal([9, 0, 0], await games.LoadReplayAsync("board", listed[0]));
    }

    private static bool HasTable(string name)
    {
        using var connection = new SqliteConnection("Data Source=" + PlatformOptions.DatabaseFile + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $n";
        command.Parameters.AddWithValue("$n", name);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>A proof that accepts one replay's bytes for one score.</summary>
    private sealed class OneRun(long score, byte[] replay) : IScoreProof
    {
        public Task<string?> CheckAsync(string leaderboardId, long claimed, byte[] file) =>
            Task.FromResult(claimed == score && file.AsSpan().SequenceEqual(replay) ? null : "it does not play to " + claimed + " ms.");
    }

    [Fact]
    public async Task A_proven_board_records_a_score_only_with_a_replay_the_proof_accepts_and_logs_each_refusal()
    {
        var games = (LocalGamesService)GamesServices.Current;
        games.ProvenBoards.Add("event");
        games.Proof = new OneRun(61_250, [1, 2, 3]);
        using var log = Korvalis.Engine.Logging.Log.Capture();
        var done = new List<bool>();

        games.ReportScore(99_000, "event", done.Add);
        games.ReportScore(99_000, "event", [1, 2, 3], done.Add);
        games.ReportScore(61_250, "event", [1, 2, 4], done.Add);
        games.ReportScore(61_250, "event", [1, 2, 3], done.Add);
        games.ReportScore(5, "other board", [9], done.Add);
        Assert.True(m_Host.RunUntil(() => { Thread.Sleep(1); return done.Count == 5; }, 5000));

        Assert.Equal(3, done.Count(ok => !ok));
        Assert.Equal([61_250L], (await games.LoadScoresAsync("event", lowerIsBetter: false)).Select(s => s.Score));
        Assert.Equal([5L], (await games.LoadScoresAsync("other board", lowerIsBetter: false)).Select(s => s.Score));
        var refusals = log.Entries.Where(e => e.Message.StartsWith("The games service refused a score", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(3, refusals.Count);
        Assert.Contains("The games service refused a score of 99000 on event: it came without its replay.", refusals);
        Assert.Contains("The games service refused a score of 99000 on event: it does not play to 99000 ms.", refusals);
    }
}
