/*
 * Checks the world-level routes over HTTP, from publishing and browsing to records, moderation,
 * account deletion and the operator console. Most tests share the server and database of the class
 * fixture, so they create players of their own and find their levels by id or by a name with a
 * random tag. The two upgrade tests instead create a database, bring it to an older schema step
 * and then start a server on it. Replays come from WorldRun and EventRun, publishing goes through
 * the imported WorldLevelCalls, and results are read from responses or counted directly in the
 * database.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Levels;
using Korvalis.Replays;
using static Korvalis.Server.Tests.WorldLevelCalls;

namespace Korvalis.Server.Tests;

/// <summary>World levels: published with the maker's proven clear, browsed, played, cleared with proof, liked, reported and hidden.</summary>
/// <remarks>The runs are recorded by a game in this process, so these tests keep to the runtime's collection.</remarks>
[Collection(RuntimeCollection.Name)]
public sealed class WorldLevelTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Takes the text from the "error" field of a JSON answer, so it suits refusals that carry a
    /// body; without one it throws.
    /// </summary>
    private static async Task<string> ErrorAsync(HttpResponseMessage answer) => (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["error"]!;

    /// <summary>
    /// Returns the ids in the order the server listed them, so comparing with a list also checks
    /// the sorting. The query is appended as it stands: callers escape it themselves, as with %25
    /// for a percent sign.
    /// </summary>
    private static async Task<List<string>> IdsAsync(Player player, string query)
    {
        var page = (await player.Http.GetFromJsonAsync<JsonObject>("v1/world-levels?" + query))!;
        return [.. page["levels"]!.AsArray().Select(l => (string)l!["id"]!)];
    }

    /// <summary>
    /// Follows one level through three publishing attempts: the first creates it (201), the same
    /// maker's repeat finds it (200), and another player's is a conflict (409).
    /// </summary>
    [Fact]
    public async Task A_level_is_published_with_its_makers_proven_clear_and_found_by_its_short_id()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        string code = WorldRun.Code("Shared one");
        byte[] clear = WorldRun.Clear(code);

        var answer = await PublishAsync(ada.Http, code, clear);

        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        string id = (string)body["id"]!;
        // Reading the id gives it back unchanged, so the server hands it out in its normal form.
        Assert.Equal(id, WorldLevelId.Read(id));
        // The record time comes from the play time in the replay, in milliseconds; the request has
        // no time field of its own.
        Assert.Equal(ReplayFile.Decode(clear, out _)!.Result.PlayTimeMs, (long)body["recordMs"]!);
        // Asked for in lower case by another player, so the lookup must not depend on case or on
        // who made the level.
        var level = (await bob.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id.ToLowerInvariant()))!;
        Assert.Equal((code, "Shared one", "Ada", ada.AccountId), ((string)level["code"]!, (string)level["name"]!, (string)level["maker"]!, (string)level["makerId"]!));
        // The maker's proof counts as the first play and the first clear, which is why a new level
        // starts at 1 and 1. Other tests build their counts on this.
        Assert.Equal((1L, 1L, 0L), ((long)level["plays"]!, (long)level["clears"]!, (long)level["likes"]!));

        // Sent again (its answer lost), it keeps its id; another player cannot publish it as theirs.
        var again = await PublishAsync(ada.Http, code, clear);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        // The repeat returns the first id, so a client that lost the answer can send the request
        // again without making a second level.
        Assert.Equal(id, (string)(await again.Content.ReadFromJsonAsync<JsonObject>())!["id"]!);
        var taken = await PublishAsync(bob.Http, code, clear);
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        // The refusal names the id of the level that already has this code.
        Assert.Contains(id, await ErrorAsync(taken));
    }

    [Fact]
    public async Task A_level_without_a_proven_clear_of_it_is_refused_with_the_reason()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        string code = WorldRun.Code("Refused");
        string other = WorldRun.Code("Another level");
        // Each replay fails for a different reason: a run of the level that does not clear it, a
        // clear of another level, a run that belongs to no such level, and a clear whose last
        // byte, part of the checksum, is overwritten.
        var cases = new (byte[] Replay, string Reason)[]
        {
            (WorldRun.Fail(code), "does not clear the level"),
            (WorldRun.Clear(other), "rows differ"),
            (EventRun.Of(0), "not of this level"),
            ([.. WorldRun.Clear(code)[..^1], 0], "damaged"),
        };
        // The status and the opening words are the same for the four, so the reason in the text is
        // what tells them apart.
        foreach (var (replay, reason) in cases)
        {
            var answer = await PublishAsync(ada.Http, code, replay);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
            string error = await ErrorAsync(answer);
            Assert.StartsWith("The level was refused: ", error);
            Assert.Contains(reason, error);
        }
        // Here the replay is good and the level code is not, which is refused with the same
        // status.
        var notCode = await PublishAsync(ada.Http, "KLnot-a-code", WorldRun.Clear(code));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, notCode.StatusCode);
        // After all five refusals a search for the level's name finds nothing, so a refused
        // request leaves no listed level behind.
        Assert.Empty(await IdsAsync(ada, "search=Refused"));
    }

    [Fact]
    public async Task Browsing_orders_levels_by_newest_plays_likes_and_hardness_a_page_at_a_time_and_searches_names_and_makers()
    {
        using var maker = await Player.CreateAsync(fixture.Server, "Orla Maker");
        using var fan = await Player.CreateAsync(fixture.Server, "Fan");
        using var fan2 = await Player.CreateAsync(fixture.Server, "Second fan");
        using var fan3 = await Player.CreateAsync(fixture.Server, "Third fan");
        // The random tail limits the searches to the three levels of this test, though the
        // database holds levels of others.
        string tag = "Browse" + Guid.NewGuid().ToString("N")[..6];
        string first = await PublishedAsync(maker, WorldRun.Code(tag + " A"));
        string second = await PublishedAsync(maker, WorldRun.Code(tag + " B"));
        string third = await PublishedAsync(maker, WorldRun.Code(tag + " C"));
        // A: played by three more players and liked; B: by one more; C: as published.
        foreach (var player in new[] { fan, fan2, fan3 })
            Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsync("v1/world-levels/" + first + "/plays", null)).StatusCode);
        // With the play counted at publishing, the levels now stand at 4, 2 and 1 plays, with one
        // clear each. The like that follows goes to A alone.
        await fan.Http.PostAsync("v1/world-levels/" + second + "/plays", null);
        await fan.Http.PutAsync("v1/world-levels/" + first + "/like", null);

        string search = "search=" + tag;
        // Without an order the newest comes first, so the ids come back in the reverse of the
        // order they were published in.
        Assert.Equal([third, second, first], await IdsAsync(fan, search));
        // Most plays first: 4, 2, 1.
        Assert.Equal([first, second, third], await IdsAsync(fan, search + "&order=played"));
        // Only the first place is checked, because B and C both have no likes and this test does
        // not settle their tie.
        Assert.Equal(first, (await IdsAsync(fan, search + "&order=liked"))[0]);
        // Cleared in 1 of 4 plays, 1 of 2, 1 of 1.
        Assert.Equal([first, second, third], await IdsAsync(fan, search + "&order=hardest"));
        // Pages count from zero: a count of 2 without a page gives the two newest levels, and page
        // 1 holds the remaining one.
        Assert.Equal([third, second], await IdsAsync(fan, search + "&count=2"));
        var last = (await fan.Http.GetFromJsonAsync<JsonObject>("v1/world-levels?" + search + "&count=2&page=1"))!;
        Assert.Equal([first], last["levels"]!.AsArray().Select(l => (string)l!["id"]!));
        // Three levels in pages of two: the second page reports that no more follow, the first
        // that more do.
        Assert.False((bool)last["more"]!);
        Assert.True((bool)(await fan.Http.GetFromJsonAsync<JsonObject>("v1/world-levels?" + search + "&count=2"))!["more"]!);
        // One clear in four plays: 1 / 4 = 0.25.
        Assert.Equal(0.25, (double)(await fan.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + first))!["clearShare"]!);

        // The plus sign is a space in a query, so this searches for "orla MAK" and finds the maker
        // "Orla Maker": part of a name is enough and case does not count.
        Assert.Contains(first, await IdsAsync(fan, "search=orla+MAK"));
        // A level's id works as a search too, and finds that level alone.
        Assert.Equal([first], await IdsAsync(fan, "search=" + first));
        // The pattern characters of a search match only themselves.
        Assert.Empty(await IdsAsync(fan, "search=" + tag + "%25"));
        // Puts an underscore in place of the fourth letter, giving "Bro_se" and the tail. As an
        // SQL wildcard it would match the three levels; taken literally it matches none.
        Assert.Empty(await IdsAsync(fan, "search=" + tag[..3] + "_" + tag[4..]));
        // An unknown order, a negative page, a count of 51 and a search of 41 characters are
        // answered with 400 and not adjusted to something allowed.
        foreach (var bad in new[] { "order=best", "page=-1", "count=51", "search=" + new string('x', 41) })
            Assert.Equal(HttpStatusCode.BadRequest, (await fan.Http.GetAsync("v1/world-levels?" + bad)).StatusCode);
    }

    [Fact]
    public async Task A_proven_clear_enters_the_record_table_fastest_first_once_per_run_and_its_replay_is_served()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        string code = WorldRun.Code("Records");
        string id = await PublishedAsync(ada, code);
        string clears = "v1/world-levels/" + id + "/clears";

        // The clears route proves the replay as publishing does: a failed run is refused with its
        // reason.
        var failed = await bob.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(WorldRun.Fail(code)) });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, failed.StatusCode);
        Assert.Contains("does not clear", await ErrorAsync(failed));
        // The maker's own clear, downloaded, is no clear of Bob's: a run counts once.
        var records = (await bob.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!;
        // Publishing already entered the maker's clear, so the table has one record before anyone
        // else plays.
        var record = Assert.Single(records)!;
        Assert.Equal(ada.AccountId, (string)record["playerId"]!);
        var replay = (await bob.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id + "/records/" + (long)record["clearId"]! + "/replay"))!;
        byte[] downloaded = Convert.FromBase64String((string)replay["replay"]!);
        // The stored replay is served byte for byte. The comparison relies on WorldRun.Clear
        // giving the same bytes for the same code on each call.
        Assert.Equal(WorldRun.Clear(code), downloaded);
        var stolen = await bob.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(downloaded) });
        // A run that is already counted is no error: the answer is 200, and "applied" is false to
        // say that nothing was added.
        Assert.Equal(HttpStatusCode.OK, stolen.StatusCode);
        Assert.False((bool)(await stolen.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        // Nor is it in another ball skin.
        var run = ReplayFile.Decode(downloaded, out _)!;
        // Chooses a skin that surely differs: 2 becomes 3, anything else becomes 2. The file is
        // encoded anew and differs in its bytes, so comparing whole files would not recognise the
        // run.
        var redressed = await bob.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(ReplayFile.Encode(run with { BallSkin = run.BallSkin == 2 ? 3 : 2 })) });
        Assert.False((bool)(await redressed.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        Assert.Single((await bob.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!);
        // An id far above the real one stands for a clear that does not exist; the next line does
        // the same for a level.
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Http.GetAsync("v1/world-levels/" + id + "/records/" + ((long)record["clearId"]! + 100000) + "/replay")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Http.GetAsync("v1/world-levels/KW00000000/records")).StatusCode);
    }

    [Fact]
    public async Task A_record_written_down_with_other_frames_counts_for_nobody_and_a_clear_of_another_play_counts()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        using var cy = await Player.CreateAsync(fixture.Server, "Cy");
        string code = WorldRun.Code("Padded");
        string id = await PublishedAsync(ada, code);
        string clears = "v1/world-levels/" + id + "/clears";
        // The one record is the maker's, entered by publishing; its replay is the material for the
        // altered files below.
        var record = Assert.Single((await bob.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!)!;
        byte[] downloaded = Convert.FromBase64String((string)(await bob.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id + "/records/" + (long)record["clearId"]! + "/replay"))!["replay"]!);

        // The maker's play in files of Bob's, each with frames of its own: six frames of nothing before the launch
        // (the physics clock stands at the launch as it did), and the bar nudged in the last frames, far below the
        // ball that breaks the last brick. Waits that leave the physics clock elsewhere play back otherwise or are
        // the same input from the launch on: they count for nobody either.
        (string Name, byte[] File, bool SamePlay)[] stolen =
        [
            ("six idle frames", EventRun.Rewritten(downloaded, 6), true),
            ("bar nudged", EventRun.Rewritten(downloaded, 0, nudged: 4), true),
            ("two idle frames", EventRun.Rewritten(downloaded, 2), false),
            ("three idle frames", EventRun.Rewritten(downloaded, 3), false),
        ];
        // The altered files that are the same play must be accepted without being applied. The
        // other two may end either way, refused with 422 or accepted and not applied, but never
        // counted. The name is in the compared values so that a failure tells which file it was.
        foreach (var (name, file, samePlay) in stolen)
        {
            var answer = await bob.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(file) });
            var body = await answer.Content.ReadFromJsonAsync<JsonObject>();
            if (samePlay || answer.StatusCode == HttpStatusCode.OK)
                Assert.Equal((name, HttpStatusCode.OK, false), (name, answer.StatusCode, (bool)body!["applied"]!));
            else
                Assert.Equal((name, HttpStatusCode.UnprocessableEntity), (name, answer.StatusCode));
        }
        // After four submissions the table and the clear count still show the maker's clear alone.
        Assert.Single((await bob.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!);
        Assert.Equal(1L, (long)(await bob.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + id))!["clears"]!);

        // A clear of a play of Cy's own (the first shot from another place) counts.
        var own = await cy.Http.PostAsJsonAsync(clears, new { replay = Convert.ToBase64String(WorldRun.Clear(code, variant: 5)) });
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        Assert.True((bool)(await own.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        // Both sides are sorted, because which of the two runs is faster does not matter here.
        Assert.Equal(new[] { ada.AccountId, cy.AccountId }.Order(), (await bob.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!.Select(r => (string)r!["playerId"]!).Order());
        // Two clears with two different values in each digest column: the plays differ, and so do
        // their inputs.
        Assert.Equal(2, await fixture.Database.CountAsync("SELECT count(DISTINCT play_digest) FROM world_clears WHERE level_id = $1", id));
        Assert.Equal(2, await fixture.Database.CountAsync("SELECT count(DISTINCT input_digest) FROM world_clears WHERE level_id = $1", id));
    }

    [Fact]
    public async Task A_player_likes_a_level_once_and_reports_it_and_a_hidden_level_or_a_banned_makers_is_gone_until_shown_again()
    {
        using var admin = Operator.Client(fixture.Server);
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        string tag = "Moderated" + Guid.NewGuid().ToString("N")[..6];
        string id = await PublishedAsync(ada, WorldRun.Code(tag));
        string level = "v1/world-levels/" + id;

        // Collects what each like answered: whether it was new, and the count after it.
        var likes = new List<(bool, long)>();
        foreach (var player in new[] { bob, bob, ada })
        {
            var liked = (await (await player.Http.PutAsync(level + "/like", null)).Content.ReadFromJsonAsync<JsonObject>())!;
            likes.Add(((bool)liked["liked"]!, (long)liked["likes"]!));
        }
        // Bob's first like counts, his second changes nothing, and Ada's makes it 2, so a maker
        // may like a level of their own.
        Assert.Equal([(true, 1L), (false, 1L), (true, 2L)], likes);

        // A reason of blanks alone is treated as missing.
        Assert.Equal(HttpStatusCode.BadRequest, (await bob.Http.PostAsJsonAsync(level + "/reports", new { reason = " " })).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await bob.Http.PostAsJsonAsync(level + "/reports", new { reason = "Rude name" })).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await bob.Http.PostAsJsonAsync(level + "/reports", new { reason = "Very rude name" })).StatusCode);
        // Picks this level by its id, since other tests report levels in the same database.
        var reported = Assert.Single((await admin.GetFromJsonAsync<JsonArray>("v1/admin/world-levels/reported?count=50"))!, r => (string)r!["id"]! == id)!;
        // Bob reported twice but counts once, and his later reason replaced the earlier one.
        Assert.Equal((1L, "Very rude name"), ((long)reported["reports"]!, (string)reported["latestReason"]!));
        // A player's credentials are refused with 403 on an operator route, even for a level they
        // reported.
        Assert.Equal(HttpStatusCode.Forbidden, (await bob.Http.PostAsync("v1/admin/world-levels/" + id + "/hide", null)).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await admin.PostAsJsonAsync("v1/admin/world-levels/" + id + "/hide", new { reason = "Rude" })).StatusCode);
        // Hiding works on browsing, fetching and playing alike: the search is empty and the other
        // two answer 404, as for a level that does not exist.
        Assert.Empty(await IdsAsync(bob, "search=" + tag));
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Http.GetAsync(level)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Http.PostAsync(level + "/plays", null)).StatusCode);
        // The operator's route still returns the hidden level and marks it as such, so it can be
        // found and shown again.
        Assert.True((bool)(await admin.GetFromJsonAsync<JsonObject>("v1/admin/world-levels/" + id))!["hidden"]!);
        Assert.Equal(HttpStatusCode.NoContent, (await admin.DeleteAsync("v1/admin/world-levels/" + id + "/hide")).StatusCode);
        Assert.Equal([id], await IdsAsync(bob, "search=" + tag));

        // A ban of the maker takes the level away without marking it hidden, so lifting the ban is
        // enough to bring it back.
        await admin.PostAsync("v1/admin/players/" + ada.AccountId + "/ban", null);
        // The answers are gathered first and checked after the ban is lifted, so a failing check
        // does not leave the account banned.
        var whileBanned = await IdsAsync(bob, "search=" + tag);
        var fetchedWhileBanned = await bob.Http.GetAsync(level);
        await admin.DeleteAsync("v1/admin/players/" + ada.AccountId + "/ban");
        Assert.Empty(whileBanned);
        Assert.Equal(HttpStatusCode.NotFound, fetchedWhileBanned.StatusCode);
        Assert.Equal([id], await IdsAsync(bob, "search=" + tag));
    }

    [Fact]
    public async Task Deleting_a_maker_deletes_their_levels_and_another_players_plays_clears_and_likes_leave_the_counts()
    {
        using var admin = Operator.Client(fixture.Server);
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        // Each player gets a level, and each then likes and plays the other's, so the deletion has
        // rows to remove in both directions.
        string adas = await PublishedAsync(ada, WorldRun.Code("Deleted maker"));
        string bobs = await PublishedAsync(bob, WorldRun.Code("Kept level"));
        await ada.Http.PutAsync("v1/world-levels/" + bobs + "/like", null);
        await ada.Http.PostAsync("v1/world-levels/" + bobs + "/plays", null);
        await bob.Http.PutAsync("v1/world-levels/" + adas + "/like", null);
        await bob.Http.PostAsync("v1/world-levels/" + adas + "/plays", null);
        // Has to be taken before the deletion, while the account still has data to export.
        var export = (await admin.GetFromJsonAsync<JsonObject>("v1/admin/players/" + ada.AccountId + "/export"))!;

        Assert.Equal(HttpStatusCode.NoContent, (await admin.DeleteAsync("v1/admin/players/" + ada.AccountId)).StatusCode);

        // Ada's plays cover both levels: her own through publishing it and Bob's through the play
        // above.
        Assert.Equal(new[] { adas, bobs }.Order(), export["worldPlays"]!.AsArray().Select(p => (string)p!["level"]!).Order());
        // Asked through the operator's route, which also returns hidden levels, so 404 means the
        // level is deleted and not merely hidden.
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("v1/admin/world-levels/" + adas)).StatusCode);
        var kept = (await bob.Http.GetFromJsonAsync<JsonObject>("v1/world-levels/" + bobs))!;
        // Bob's level had 1 like and 2 plays, his own from publishing and Ada's. Without hers, 0
        // likes and 1 play remain.
        Assert.Equal((0L, 1L), ((long)kept["likes"]!, (long)kept["plays"]!));
        // The second half of the condition covers Bob's play of Ada's level, which has to go along
        // with the level although his account stays.
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM world_plays WHERE account_id = $1 OR level_id = $2", ada.AccountId, adas));
    }

    [Fact]
    public async Task A_database_made_by_the_build_before_world_levels_is_upgraded_and_its_players_publish()
    {
        // A database of its own, because the fixture's is already in use by its server and this
        // one must stop at an older step.
        await using var database = await PostgresDatabase.CreateAsync();
        await using (var before = Npgsql.NpgsqlDataSource.Create(database.ConnectionString))
            await Data.Migrations.ApplyAsync(before, 4, CancellationToken.None);

        // Starting the server is what brings the schema from step 4 up to date; nothing in the
        // test applies the remaining steps.
        await using var server = await RunningServer.StartAsync(database);
        using var player = await Player.CreateAsync(server);
        string code = WorldRun.Code("Upgraded");

        Assert.Equal(HttpStatusCode.Created, (await PublishAsync(player.Http, code, WorldRun.Clear(code))).StatusCode);
        // The highest recorded step equals the number of steps, so the upgrade ran to the end.
        Assert.Equal(Data.Migrations.StepCount, await database.CountAsync("SELECT max(step) FROM schema_steps"));
    }

    [Fact]
    public async Task A_clear_stored_before_the_play_digests_stays_a_record_after_the_upgrade_and_a_clear_of_another_play_counts()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        string code = WorldRun.Code("Kept");
        // The level is written with SQL and not published, so the test makes the id itself.
        string id = WorldLevelId.New();
        // The schema before the play digests of world clears.
        await SeedOlderAsync(database.ConnectionString, 9,
        [
            ("INSERT INTO accounts (id, display_name) VALUES ('old-maker', 'Old Maker')", []),
            ("INSERT INTO world_levels (id, account_id, name, code, plays, clears) VALUES ($1, 'old-maker', 'Kept', $2, 1, 1)", [id, code]),
            ("INSERT INTO world_clears (level_id, account_id, time_ms, replay) VALUES ($1, 'old-maker', $2, $3)", [id, EventRun.Score(WorldRun.Clear(code)), WorldRun.Clear(code)]),
        ]);

        // The upgrade runs here, with the old rows already in place.
        await using var server = await RunningServer.StartAsync(database);
        using var player = await Player.CreateAsync(server, "Dee");
        var own = await player.Http.PostAsJsonAsync("v1/world-levels/" + id + "/clears", new { replay = Convert.ToBase64String(WorldRun.Clear(code, variant: 5)) });

        // The stored clear has no digests to compare with, and that must not keep a clear of
        // another play from counting.
        Assert.True((bool)(await own.Content.ReadFromJsonAsync<JsonObject>())!["applied"]!);
        var records = (await player.Http.GetFromJsonAsync<JsonArray>("v1/world-levels/" + id + "/records"))!;
        // Both players are in the table, so the old clear is still a record. Sorting leaves out
        // the question of who was faster.
        Assert.Equal(new[] { "Dee", "Old Maker" }.Order(), records.Select(r => (string)r!["player"]!).Order());
        // Exactly one row lacks both digests: the upgrade left the old clear's empty, and the new
        // clear was stored with at least one.
        Assert.Equal(1, await database.CountAsync("SELECT count(*) FROM world_clears WHERE play_digest IS NULL AND input_digest IS NULL"));
    }

    [Fact]
    public async Task An_operator_finds_a_reported_level_in_the_console_hides_it_with_a_reason_and_lists_it_again()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        string tag = "Console" + Guid.NewGuid().ToString("N")[..6];
        string id = await PublishedAsync(ada, WorldRun.Code(tag));
        // The reason contains markup on purpose, to see how the console page shows text written by
        // a player.
        await bob.Http.PostAsJsonAsync("v1/world-levels/" + id + "/reports", new { reason = "Looks <i>rude</i>" });
        using var console = new Web.ConsoleClient(fixture.Server);
        await console.SignInAsync();

        // The requests run in the order an operator would make them, and their results are checked
        // together afterwards. The page has to be read before the hiding, and the search in
        // between sees the level while it is hidden.
        var (status, page) = await console.GetAsync("console/world");
        var hide = await console.PostAsync("console/world/" + id + "/hide", new() { ["reason"] = "A rude name" });
        var whileHidden = await IdsAsync(bob, "search=" + tag);
        // The same request as the next one but without the form's token. It is sent while the
        // level is still hidden.
        var unsigned = await console.PostAsync("console/world/" + id + "/show", [], withToken: false);
        var show = await console.PostAsync("console/world/" + id + "/show", []);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains(id, page, StringComparison.Ordinal);
        // The player's angle brackets arrive encoded, so the browser shows them as text and does
        // not read them as tags.
        Assert.Contains("Looks &lt;i&gt;rude&lt;/i&gt;", page, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Redirect, hide.StatusCode);
        Assert.Empty(whileHidden);
        // A redirect is how the console answers an accepted form, so any other status means this
        // one was not accepted.
        Assert.NotEqual(HttpStatusCode.Redirect, unsigned.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, show.StatusCode);
        Assert.Equal([id], await IdsAsync(bob, "search=" + tag));
        // The console finds a level by an id in lower case too. The button's label offers to hide
        // it, which shows that the level is listed again.
        Assert.Contains("aria-label=\"Hide " + tag + "\"", (await console.GetAsync("console/world?id=" + id.ToLowerInvariant())).Html, StringComparison.Ordinal);
    }
}
