/*
 * Exercises the JSON tree that the server keeps under v1/tree: how paths are read and written, who
 * may reach them, how operators change and seed the configuration, and how writes from several
 * devices merge. Players work in their own record, at the path in Player.Record, while the
 * operator tests write shared branches through the admin client. Server and database are shared by
 * the class, so the two operator tests keep to different branches, settings and daily_bonus, and
 * do not upset each other.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class TreeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_path_reads_back_with_its_children_in_key_order_and_a_set_replaces_the_subtree()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        // The keys are sent out of order on purpose. Whole-number keys come back first and by
        // value, then the others by text; plain text order would put 10 before 2.
        await player.WriteAsync(player.Record + "/get_daily", "{\"10\": 5, \"2\": 4, \"b\": 3, \"1\": 2, \"a\": {\"x\": true}}");
        string order = string.Join(",", ((JsonObject)(await player.ReadAsync(player.Record + "/get_daily"))!).Select(p => p.Key));

        await player.WriteAsync(player.Record + "/get_daily", "{\"3\": \"x\"}");
        // A child is written first and then a plain value over its parent, which must take the
        // child's place.
        await player.WriteAsync(player.Record + "/phone/area", "\"12\"");
        await player.WriteAsync(player.Record + "/phone", "\"555\"");

        Assert.Equal("1,2,10,a,b", order);
        Assert.Equal("{\"3\":\"x\"}", (await player.ReadAsync(player.Record + "/get_daily"))!.ToJsonString());
        Assert.Equal("555", (string)(await player.ReadAsync(player.Record + "/phone"))!);
        // A path that was never written reads as null, not as an error.
        Assert.Null(await player.ReadAsync(player.Record + "/nothing"));
    }

    [Fact]
    public async Task A_player_reaches_only_their_own_record_and_reads_the_configuration()
    {
        using var ada = await Player.CreateAsync(fixture.Server, "Ada");
        using var bob = await Player.CreateAsync(fixture.Server, "Bob");
        await bob.WriteAsync(bob.Record + "/gold", "10");

        // The requests start as the array is built and are only awaited in the loop, so no case
        // may depend on another's outcome. The path of Ada's record with an "x" added would pass a
        // bare prefix test, so it must be refused as well.
        var cases = new (Task<HttpResponseMessage> Request, HttpStatusCode Expected)[]
        {
            (ada.Http.GetAsync("v1/tree/" + bob.Record), HttpStatusCode.Forbidden),
            (ada.Http.GetAsync("v1/tree/" + bob.Record + "/gold"), HttpStatusCode.Forbidden),
            (ada.WriteAsync(bob.Record + "/gold", "99"), HttpStatusCode.Forbidden),
            (ada.Http.GetAsync("v1/tree/users"), HttpStatusCode.Forbidden),
            (ada.Http.GetAsync("v1/tree/"), HttpStatusCode.Forbidden),
            (ada.Http.GetAsync("v1/tree/" + ada.Record + "x"), HttpStatusCode.Forbidden),
            (ada.WriteAsync("settings/init_gold", "1"), HttpStatusCode.Forbidden),
            (ada.Http.GetAsync("v1/tree/settings"), HttpStatusCode.OK),
            (ada.Http.GetAsync("v1/tree/shop/skin"), HttpStatusCode.OK),
            (ada.Http.GetAsync("v1/admin/tree/settings"), HttpStatusCode.Forbidden),
        };
        foreach (var (request, expected) in cases)
            Assert.Equal(expected, (await request).StatusCode);
        // Bob's gold still being 10 shows that the refused write of 99 changed nothing.
        Assert.Equal(10, (int)(await bob.ReadAsync(bob.Record + "/gold"))!);
    }

    [Fact]
    public async Task An_operator_changes_the_configuration_that_players_read_and_a_wrong_key_is_refused()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        using var admin = Operator.Client(fixture.Server);
        using var impostor = Operator.Client(fixture.Server, "guess");

        await Operator.SetAsync(admin, "settings", "{\"init_gold\": 300, \"init_cash\": 50}");
        // Read before init_gold changes, so the two reads show the value going from 300 to 500.
        // The keys come back in order, init_cash first, although they were sent the other way
        // round.
        var before = await player.ReadAsync("settings");
        await Operator.SetAsync(admin, "settings/init_gold", "500");
        var refused = await impostor.GetAsync("v1/admin/tree/settings");

        Assert.Equal("{\"init_cash\":50,\"init_gold\":300}", before!.ToJsonString());
        Assert.Equal(500, (int)(await player.ReadAsync("settings/init_gold"))!);
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
    }

    [Fact]
    public async Task Seeding_adds_only_what_is_missing_and_keeps_what_an_operator_removed()
    {
        using var admin = Operator.Client(fixture.Server);
        // Writing null removes the branch, so the test knows what is there: after the next line,
        // day_1/value alone.
        await Operator.SetAsync(admin, "daily_bonus", "null");
        await Operator.SetAsync(admin, "daily_bonus/day_1/value", "7");
        const string Defaults = "{\"defaults\": {\"daily_bonus\": {\"day_1\": {\"type\": 1, \"value\": 100}, \"day_2\": {\"type\": 2, \"value\": 200}}}}";

        var first = await admin.PostAsync("v1/admin/seed", new StringContent(Defaults, System.Text.Encoding.UTF8, "application/json"));
        await Operator.SetAsync(admin, "daily_bonus/day_2/value", "null");
        var second = await admin.PostAsync("v1/admin/seed", new StringContent(Defaults, System.Text.Encoding.UTF8, "application/json"));

        // The defaults hold four values and day_1/value already exists, so three are written and
        // the operator's 7 stays. The second seeding writes none, although day_2/value is absent
        // by then: a value that was seeded and then removed is not brought back.
        Assert.Equal("{\"written\":3}", await first.Content.ReadAsStringAsync());
        Assert.Equal("{\"written\":0}", await second.Content.ReadAsStringAsync());
        Assert.Equal("{\"day_1\":{\"type\":1,\"value\":7},\"day_2\":{\"type\":2}}", (await Operator.GetAsync(admin, "daily_bonus"))!.ToJsonString());
    }

    [Fact]
    public async Task A_write_sent_twice_with_one_id_is_applied_once()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        await player.WriteAsync(player.Record + "/gold", "100");

        // The arguments after the path are the new value, the value the device started from, and
        // the id of the write. Going from 100 to 150 counts as adding 50, so applying it twice
        // would give 200.
        var first = await player.WriteAsync(player.Record + "/gold", "150", "100", "w-1");
        var second = await player.WriteAsync(player.Record + "/gold", "150", "100", "w-1");

        Assert.Equal("{\"applied\":true}", await first.Content.ReadAsStringAsync());
        Assert.Equal("{\"applied\":false}", await second.Content.ReadAsStringAsync());
        Assert.Equal(150, (int)(await player.ReadAsync(player.Record + "/gold"))!);
    }

    [Fact]
    public async Task Two_devices_writing_one_profile_merge_instead_of_the_last_one_winning()
    {
        using var first = await Player.CreateAsync(fixture.Server);
        // The link code joins the second device to the first one's account, so both may write the
        // same record.
        using var second = await Player.JoinAsync(fixture.Server, await first.LinkCodeAsync());
        string r = first.Record;
        await first.WriteAsync(r, "{\"gold\": 100, \"cash\": 10, \"stars\": 5, \"own_ball\": \"1,3\", \"clearlevel\": {\"1\": 3, \"2\": 1, \"3\": 0}, \"use_ball\": 3}");

        // The second device clears more, spends gold and buys a skin; then the first, which started
        // from the same record, sends what it did meanwhile.
        await second.WriteAsync(r + "/clearlevel", "{\"1\": 3, \"2\": 3, \"3\": 2, \"4\": 0}");
        await second.WriteAsync(r + "/gold", "70", "100");
        await second.WriteAsync(r + "/stars", "9");
        await second.WriteAsync(r + "/own_ball", "\"1,3,4\"");
        // Gold merges by difference. The second device took 30 off, leaving 70; this write adds 50
        // to make 120, and the last gold write, from 70 to 0, takes 70 off and leaves 50.
        await first.WriteAsync(r + "/gold", "150", "100");
        await first.WriteAsync(r + "/cash", "2", "10");
        await first.WriteAsync(r + "/cash", "0", "2");
        // Stars keep the higher number, so 6 does not replace 9. Owned balls are joined: "1,3,4"
        // and "1,3,5" make "1,3,4,5".
        await first.WriteAsync(r + "/stars", "6");
        await first.WriteAsync(r + "/own_ball", "\"1,3,5\"");
        // Cleared levels keep the best result for each level: level 2 stays at 3 and level 3 at 2,
        // although lower numbers arrive later.
        await first.WriteAsync(r + "/clearlevel/2", "2");
        await first.WriteAsync(r + "/clearlevel/3", "0");
        // The ball in use has no better or worse value, so here the last write does win.
        await first.WriteAsync(r + "/use_ball", "5");
        await first.WriteAsync(r + "/purchase_noads", "true");
        // Once true, the purchase stays true, whatever another device sends later.
        await second.WriteAsync(r + "/purchase_noads", "false");
        await second.WriteAsync(r + "/gold", "0", "70");

        var merged = (await first.ReadAsync(r))!;
        Assert.Equal(50, (int)merged["gold"]!);
        Assert.Equal(0, (int)merged["cash"]!);
        Assert.Equal(9, (int)merged["stars"]!);
        Assert.Equal("1,3,4,5", (string)merged["own_ball"]!);
        Assert.Equal("{\"1\":3,\"2\":3,\"3\":2,\"4\":0}", merged["clearlevel"]!.ToJsonString());
        Assert.Equal(5, (int)merged["use_ball"]!);
        Assert.True((bool)merged["purchase_noads"]!);
    }
}
