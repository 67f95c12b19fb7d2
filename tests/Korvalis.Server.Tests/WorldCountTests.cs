/*
 * Drives the world level API with several players and checks the counts in its answers against the
 * rows in the database. PlayAsync sends a play and CountsAsync reads a level's totals, while the
 * publishing helpers come from WorldLevelCalls. Most tests share the fixture's server, so they
 * count rows by level, account or code and not over whole tables. The last test brings its own
 * database, because its rows must be there before a server starts on it; OldPlayer then gives
 * sessions to the accounts seeded there.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvalis.Levels;
using Korvalis.Server.Security;
using static Korvalis.Server.Tests.WorldLevelCalls;

namespace Korvalis.Server.Tests;

/// <summary>
/// What a world level counts once per player (its plays and clears), and a level published once
/// per layout whatever code it comes in; both for the levels published before too.
/// </summary>
/// <remarks>The runs are recorded by a game in this process, so these tests keep to the runtime's collection.</remarks>
[Collection(RuntimeCollection.Name)]
public sealed class WorldCountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Expects success even for a play that adds nothing, and leaves it to the counted flag to tell
    /// the two apart. A play that should be refused has to be posted directly instead.
    /// </summary>
    private static async Task<(bool Counted, long Plays)> PlayAsync(Player player, string id)
    {
        var answer = await player.Http.PostAsync("v1/world-levels/" + id + "/plays", null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        return ((bool)body["counted"]!, (long)body["plays"]!);
    }

    /// <summary>
    /// Reads the totals from the level itself and not from the answer to a play, so it shows what
    /// was stored.
    /// </summary>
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

        // Publishing already counted as the maker's play, so this one adds nothing and the total
        // stays at 1.
        Assert.Equal((false, 1L), makers);
        Assert.Equal(1, anns.Count(a => a.Counted));
        // The maker's 1 and Ann's 1 make 2 in all twenty answers. A repeat that read the total
        // before the counted play was stored would answer 1 and fail here.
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
        // Signing with the server's own key makes the signature good, so the token for the missing
        // account has to be refused because of the account.
        byte[] serverKey = Convert.FromBase64String(RunningServer.SessionKey);

        // The first three cases give no valid session and get 401. The banned player's token was
        // issued before the ban and names a real account, so it gets 403. Parameter is the token
        // without the word Bearer.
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
            // A new client for each case keeps one case's token from being sent with the next,
            // which matters most for the case without any.
            using var http = fixture.Server.Client();
            if (token is not null)
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            answers.Add((name, (await http.PostAsync("v1/world-levels/" + id + "/plays", null)).StatusCode));
        }
        // The operator's key is no player session either, so it cannot add a play.
        var asOperator = await admin.PostAsync("v1/world-levels/" + id + "/plays", null);

        Assert.Equal(cases.Select(c => (c.Name, c.Status)), answers);
        Assert.Equal(HttpStatusCode.Unauthorized, asOperator.StatusCode);
        // The remaining 1 is the maker's own play from publishing.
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
            // The variant makes the two runs differ, so both are applied and stored as separate
            // records.
            var answer = await cy.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(WorldRun.Clear(code, variant)) });
            Assert.True((bool)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        }
        var played = await PlayAsync(cy, id);

        Assert.Equal(2, await fixture.Database.CountAsync("SELECT count(*) FROM world_clears WHERE level_id = $1 AND account_id = $2", id, cy.AccountId));
        // The first clear already counted as Cy's play: the maker's 1 and Cy's 1 make 2, and the
        // play sent afterwards adds nothing.
        Assert.Equal((false, 2L), played);
        // Publishing needs a clear by the maker, which counts as well, so the maker and Cy make 2
        // plays and 2 clears. Counting Cy's two records would give 3 clears.
        Assert.Equal((2L, 2L), await CountsAsync(cy, id));
    }

    [Fact]
    public async Task The_same_layout_in_another_code_is_the_same_level_for_its_maker_and_taken_for_anyone_else()
    {
        using var maker = await Player.CreateAsync(fixture.Server, "Maker");
        using var copier = await Player.CreateAsync(fixture.Server, "Copier");
        string code = WorldRun.Code("Original");
        byte[] clear = WorldRun.Clear(code);
        string id = await PublishedAsync(maker, code);
        var level = LevelCode.Decode(code, out _)!;
        // Works on a clone, so each variant differs from the original in one change and the
        // changes do not pile up.
        string Written(Action<CustomLevel> change)
        {
            var copy = level.Clone();
            change(copy);
            return LevelCode.Encode(copy);
        }

        // Four ways to get another code for the same layout: a new name, another verified time, a
        // row of zeros at the end, and a line break after the first 20 characters of the text.
        var others = new (string Name, string Code)[]
        {
            ("renamed", Written(l => l.Name = "Not a copy")),
            ("verified", Written(l => l.VerifiedSeconds = 12.5f)),
            ("an empty row below", Written(l => l.Rows.Add(new int[l.Columns]))),
            ("broken by a line in the middle", code[..20] + "\n" + code[20..]),
        };
        foreach (var (name, other) in others)
        {
            // Guards the test itself: if a change did not reach the code, the rest would only
            // publish the same text again.
            Assert.NotEqual(code, other);
            var again = await PublishAsync(maker.Http, other, clear);
            var taken = await PublishAsync(copier.Http, other, clear);

            // The maker gets 200 with the first level's id, and not 201 with a new one. The case
            // name is in both tuples so that a failure tells which variant it was.
            Assert.Equal((name, HttpStatusCode.OK, id), (name, again.StatusCode, (string)(await again.Content.ReadFromJsonAsync<JsonObject>())!["id"]!));
            Assert.Equal((name, HttpStatusCode.Conflict), (name, taken.StatusCode));
            Assert.Contains(id, (string)(await taken.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        }
        // The cast to object passes the array as one SQL parameter; a string array given directly
        // would be spread over several. One row means that eight further attempts added no level.
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM world_levels WHERE account_id = ANY($1)", (object)new[] { maker.AccountId, copier.AccountId }));
    }

    [Fact]
    public async Task Two_players_publishing_one_layout_in_two_codes_at_once_get_one_level()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        // The two codes differ in the name alone. The layout must be one that no other test
        // publishes on the shared server, or neither player would get 201.
        string Twin(string name) => LevelCode.Encode(new CustomLevel { Name = name, BallSpeed = 7, Columns = 8, Rows = [[0, 1, 1, 1, 1, 0, 0, 0]] });
        string adas = Twin("Twin of Ada");
        string bobs = Twin("Twin of Bob");
        // Both runs are recorded beforehand, so the two publish calls can start together and
        // really compete.
        byte[] adaClear = WorldRun.Clear(adas);
        byte[] bobClear = WorldRun.Clear(bobs);

        var answers = await Task.WhenAll(PublishAsync(ada.Http, adas, adaClear), PublishAsync(bob.Http, bobs, bobClear));

        // Either player may win. Sorting puts 201 before 409, so the check does not depend on who
        // did.
        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Conflict], answers.Select(a => a.StatusCode).Order());
        Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM world_levels WHERE code = ANY($1)", (object)new[] { adas, bobs }));
    }

    [Fact]
    public async Task Levels_published_before_are_given_their_layout_at_start_the_older_of_two_alike_keeps_it_and_their_plays_count_on()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The same level object is encoded three times with only its name changed in between,
        // giving three codes for one layout. Two are seeded and the third is kept for publishing
        // later.
        var level = WorldRun.Level("Old one", 0);
        string older = LevelCode.Encode(level);
        level.Name = "Old one again";
        string newer = LevelCode.Encode(level);
        level.Name = "Old one, third code";
        string third = LevelCode.Encode(level);
        (string Id, string Code, string Maker, long Plays)[] levels =
        [
            (WorldLevelId.New(), older, "old-maker", 7),
            (WorldLevelId.New(), newer, "old-copier", 3),
            (WorldLevelId.New(), LevelCode.Encode(WorldRun.Level("Old alone", 1)), "old-maker", 2),
        ];
        // The schema before plays counted once per player and levels were told apart by their layout.
        var rows = new List<(string Sql, object[] Values)>
        {
            ("INSERT INTO accounts (id, display_name) VALUES ('old-maker', 'Old Maker'), ('old-copier', 'Old Copier'), ('old-player', 'Old Player')", []),
        };
        for (int i = 0; i < levels.Length; i++)
        {
            var (id, code, maker, plays) = levels[i];
            // The age is 10 - i days, so the levels were published 10, 9 and 8 days ago and the
            // first is the older of the two alike. Each starts with 1 clear and with the plays
            // given above.
            rows.Add(("INSERT INTO world_levels (id, account_id, name, code, plays, clears, published_at) VALUES ($1, $2, 'Old', $3, $4, 1, now() - make_interval(days => $5))", [id, maker, code, plays, 10 - i]));
        }
        // Old Player cleared the lone level (and played it as the game started it).
        rows.Add(("INSERT INTO world_clears (level_id, account_id, time_ms, replay) VALUES ($1, 'old-player', 1000, '\\x00')", [levels[2].Id]));
        // Seeding comes before the server starts, because it is the start that gives these levels
        // their layout digests.
        await SeedOlderAsync(database.ConnectionString, 10, rows);

        await using var server = await RunningServer.StartAsync(database);
        using var dee = await Player.CreateAsync(server, "Dee");
        using var oldMaker = OldPlayer(server, "old-maker");
        using var oldCopier = OldPlayer(server, "old-copier");
        using var oldPlayer = OldPlayer(server, "old-player");
        // A single byte is enough: the layouts are already known, and the answers expected below
        // are 409 and 200, not a refusal of the replay.
        byte[] anyReplay = [0];
        var taken = await PublishAsync(dee.Http, third, anyReplay);
        var makersThird = await PublishAsync(oldMaker, third, anyReplay);
        var copiersOwn = await PublishAsync(oldCopier, newer, anyReplay);
        // These are sent before Dee's plays, so one wrongly counted would also put her totals off
        // by one.
        var oldPlays = new[]
        {
            await oldMaker.PostAsync("v1/world-levels/" + levels[0].Id + "/plays", null),
            await oldCopier.PostAsync("v1/world-levels/" + levels[1].Id + "/plays", null),
            await oldPlayer.PostAsync("v1/world-levels/" + levels[2].Id + "/plays", null),
        };
        var deesPlays = await Task.WhenAll(levels.Select(l => PlayAsync(dee, l.Id)));

        // Counts the rows where a missing digest and being the newer twin do not go together. Zero
        // means that the newer twin has no digest and the other two levels have one.
        Assert.Equal(0, await database.CountAsync("SELECT count(*) FROM world_levels WHERE (layout_digest IS NULL) <> (id = $1)", levels[1].Id));
        // What the start logged of the newer of the two alike, as the next start logs it again.
        var log = new ServerLog();
        // Runs the filling again on the database the start has already filled. It returns 0, yet
        // the newer twin, still without a digest, is reported once more, and that has to be the
        // only line logged.
        await using (var again = Npgsql.NpgsqlDataSource.Create(database.ConnectionString))
            Assert.Equal(0, await World.LayoutDigests.FillAsync(again, log.CreateLogger("start"), CancellationToken.None));
        Assert.StartsWith("World level " + levels[1].Id + " has the same layout as " + levels[0].Id + ", published before it: both stay listed", Assert.Single(log.Lines), StringComparison.Ordinal);
        // A third code of the two alike is the older level; each of them still answers its own code as before.
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        Assert.Contains(levels[0].Id, (string)(await taken.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        Assert.Equal((HttpStatusCode.OK, levels[0].Id), (makersThird.StatusCode, (string)(await makersThird.Content.ReadFromJsonAsync<JsonObject>())!["id"]!));
        Assert.Equal((HttpStatusCode.OK, levels[1].Id), (copiersOwn.StatusCode, (string)(await copiersOwn.Content.ReadFromJsonAsync<JsonObject>())!["id"]!));
        // The makers' and the clearer's plays were counted before; every count goes on from where it stood.
        foreach (var answer in oldPlays)
            Assert.False((bool)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["counted"]!);
        // Dee is new to all three levels, so each play counts and the seeded 7, 3 and 2 become 8,
        // 4 and 3.
        Assert.Equal(levels.Select(l => (true, l.Plays + 1)), deesPlays);
    }

    // A session of an account made before, which has no device of its own here.
    private static HttpClient OldPlayer(RunningServer server, string accountId)
    {
        var http = server.Client();
        // The server accepts this token because it is signed with the server's own session key.
        // The account must already be in the database, and the token lasts five minutes, which has
        // to cover the rest of the test.
        string token = new SessionTokens(Convert.FromBase64String(RunningServer.SessionKey), TimeSpan.FromMinutes(5), TimeProvider.System).Issue(accountId, "d" + accountId);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }
}
