/*
 * Drives the game's own client code against real servers, from sign-in to stored records,
 * achievements and scores. Each Device is one installation; the tests stop servers, restart
 * devices over the same folder or lose an answer on the way, then let the offline queue drain and
 * read the result through the operator's client or a device. Draining comes before the checks on
 * the server because client writes may still be queued when their calls return. Tests that stop a
 * server use a database of their own, so the shared fixture stays up.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.Remote;

namespace Korvalis.Server.Tests.Client;

[Collection(RuntimeCollection.Name)]
public sealed class ClientTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_game_client_signs_in_reads_the_configuration_and_keeps_its_record_achievements_and_scores_on_the_server()
    {
        using var admin = Operator.Client(fixture.Server);
        await Operator.SetAsync(admin, "settings", "{\"init_gold\": 300, \"play_gold_step_1\": \"25\"}");
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        using var device = new Device(fixture.Server.Address);

        // Null means that no answer has come yet, which keeps a refused sign-in (false) apart from
        // one still under way.
        bool? authenticated = null;
        device.Backend.Games.Authenticate(ok => authenticated = ok);
        // The condition is checked while the host runs, and the short sleep gives the request real
        // time to finish. The limit ends the wait if the callback does not come.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return authenticated is not null; }, 5000));
        var user = await device.Backend.App.Auth.SignInWithCredentialAsync(Credential.FromGamesService(device.Backend.Games.GetIdToken()!));
        var settings = await device.Database.ReadAsync("settings");
        await device.Database.WriteAsync(device.Record + "/gold", 300);
        await device.Database.WriteAsync(device.Record + "/clearlevel", new Dictionary<string, int> { ["1"] = 3, ["2"] = 2 });
        device.Backend.Games.UnlockAchievement("korvalis.achievement.1_purchase");
        device.Backend.Games.ReportScore(41_250, RunningServer.PlainBoard);
        await device.DrainAsync();

        Assert.True(authenticated);
        Assert.Equal(device.Backend.Connection.Credential!.AccountId, user.UserId);
        Assert.Equal(300L, settings.Child("init_gold").Value);
        // The comparison is on the exact JSON text, so the order counts: clearlevel stands before
        // gold although gold was written first.
        Assert.Equal("{\"clearlevel\":{\"1\":3,\"2\":2},\"gold\":300}", (await Operator.GetAsync(admin, device.Record))!.ToJsonString());
        Assert.Equal("korvalis.achievement.1_purchase", Assert.Single(await device.Backend.Games.LoadAchievementsAsync()).AchievementId);
        Assert.Equal(41_250, Assert.Single(await device.Backend.Games.LoadPlayerScoresAsync(RunningServer.PlainBoard, true, 10)).Score);
        Assert.True(File.Exists(Path.Combine(device.DataDir, "device_credential.json")));
        // The device secret must stay out of the log during the whole run, not only at sign-in.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(device.Backend.Connection.Credential.Secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_system_user_name_with_invisible_characters_still_gets_an_account_under_the_visible_name()
    {
        // The name carries a zero-width space and a right-to-left override, neither of which can
        // be seen. Only the visible letters may reach the account.
        using var device = new Device(fixture.Server.Address, displayName: "A\u200Bda\u202E");

        await device.SignInAsync();

        Assert.Equal("Ada", device.Backend.Connection.Credential!.DisplayName);
    }

    [Fact]
    public async Task A_player_writing_while_the_server_is_down_loses_nothing_even_across_a_restart_of_the_game()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var first = await RunningServer.StartAsync(database);
        int port = first.Address.Port;
        // The test makes the folder itself, so disposing the first device leaves it in place for
        // the second one, as a restart of the game would.
        string dir = Directory.CreateTempSubdirectory("korvalis-device-").FullName;
        string record;
        using (var device = new Device(first.Address, dir))
        {
            await device.SignInAsync();
            record = device.Record;
            await device.Database.ReadAsync(record);
            await first.DisposeAsync();

            // Twenty gold writes, 10 to 200, and five level writes make 25 queued entries.
            // Repeated writes to one path are not folded into one.
            for (int gold = 10; gold <= 200; gold += 10)
                await device.Database.WriteAsync(record + "/gold", gold);
            for (int level = 1; level <= 5; level++)
                await device.Database.WriteAsync(record + "/clearlevel/" + level, 3);
            var offline = await device.Database.ReadAsync(record);

            // With the server gone, a read must still show the newest queued values.
            Assert.Equal(200L, offline.Child("gold").Value);
            Assert.Equal(5, offline.Child("clearlevel").ChildrenCount);
        }

        using var again = new Device(first.Address, dir);
        // Counted before the server is back, so the 25 entries can only have come from the data
        // folder.
        Assert.Equal(25, await again.Backend.PendingAsync());
        // The device still holds the first server's address, so the new server must listen on the
        // same port.
        await using var second = await RunningServer.StartAsync(database, port: port);
        await again.DrainAsync();

        using var admin = Operator.Client(second);
        Assert.Equal("{\"clearlevel\":{\"1\":3,\"2\":3,\"3\":3,\"4\":3,\"5\":3},\"gold\":200}", (await Operator.GetAsync(admin, record))!.ToJsonString());
        // One row for each queued write shows that all 25 were recorded by the server, none lost
        // and none twice.
        Assert.Equal(25, await database.CountAsync("SELECT count(*) FROM applied_writes"));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Two_linked_devices_share_one_profile_and_the_one_that_was_offline_merges_on_its_return()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var near = await RunningServer.StartAsync(database);
        // Two servers over one database let the test cut off the travelling device alone: stopping
        // this one leaves home connected through the other.
        var far = await RunningServer.StartAsync(database);
        int farPort = far.Address.Port;
        using var home = new Device(near.Address);
        await home.SignInAsync();
        await home.Database.WriteAsync(home.Record, new Dictionary<string, object> { ["gold"] = 100, ["cash"] = 20, ["own_ball"] = "1", ["stars"] = 3, ["clearlevel"] = new Dictionary<string, int> { ["1"] = 3, ["2"] = 0 } });
        await home.DrainAsync();
        using var travel = new Device(far.Address, linkCode: await home.Backend.Connection.CreateLinkCodeAsync());
        await travel.SignInAsync();
        // Both devices start from the same state: 100 gold, 20 cash, ball 1 and 3 stars. The
        // changes below are measured against it.
        var shared = await travel.Database.ReadAsync(travel.Record);
        await far.DisposeAsync();

        // Offline, the travelling device clears level 2, earns 50 gold, spends 5 Gems and buys ball 4;
        // meanwhile at home level 2 is cleared with fewer stars, 30 gold spent and ball 7 bought.
        await travel.Database.WriteAsync(travel.Record + "/clearlevel/2", 3);
        await travel.Database.WriteAsync(travel.Record + "/clearlevel/3", 0);
        await travel.Database.WriteAsync(travel.Record + "/gold", 150);
        await travel.Database.WriteAsync(travel.Record + "/cash", 15);
        await travel.Database.WriteAsync(travel.Record + "/own_ball", "1,4");
        await travel.Database.WriteAsync(travel.Record + "/stars", 6);
        await home.Database.WriteAsync(home.Record + "/clearlevel/2", 1);
        await home.Database.WriteAsync(home.Record + "/clearlevel/3", 0);
        await home.Database.WriteAsync(home.Record + "/gold", 70);
        await home.Database.WriteAsync(home.Record + "/own_ball", "1,7");
        await home.Database.WriteAsync(home.Record + "/stars", 4);
        // Home goes first, so the server already holds 70 gold and balls "1,7" when the travelling
        // device's queue arrives. Changing the order would change the expected ball list.
        await home.DrainAsync();
        await using var back = await RunningServer.StartAsync(database, port: farPort);
        await travel.DrainAsync();

        var merged = await home.Database.ReadAsync(home.Record);
        Assert.Equal(home.Record, travel.Record);
        Assert.Equal(100L, shared.Child("gold").Value);
        // Gold merges by the change each side made: 100 + 50 - 30 = 120. Taking the last write
        // would give 150 and lose what home spent.
        Assert.Equal(120L, merged.Child("gold").Value);
        Assert.Equal(15L, merged.Child("cash").Value);
        // Home's list is kept and the missing ball 4 is put at its end.
        Assert.Equal("1,7,4", merged.Child("own_ball").Value);
        // Stars and level results keep the higher value: 6 over 4 here, and 3 over 1 for level 2
        // below.
        Assert.Equal(6L, merged.Child("stars").Value);
        Assert.Equal(3L, merged.Child("clearlevel/2").Value);
    }

    [Fact]
    public async Task A_device_refused_a_wrong_code_gets_an_account_of_its_own_and_a_right_code_joins_it_to_another_once()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        using var home = new Device(fixture.Server.Address);
        await home.SignInAsync();
        string code = await home.Backend.Connection.CreateLinkCodeAsync();
        string dir = Directory.CreateTempSubdirectory("korvalis-device-").FullName;
        string own;
        // The refused code must not block the sign-in: this start leaves the folder with an
        // account of its own, which the right code later replaces.
        using (var before = new Device(fixture.Server.Address, dir, linkCode: "WRONG2"))
            own = await before.SignInAsync();

        // Each call is one start of the game over the same folder with a link code in its
        // settings. The device is disposed before returning, so the next start opens the folder
        // afresh.
        async Task<string?> StartWith(string linkCode)
        {
            using var device = new Device(fixture.Server.Address, dir, linkCode);
            bool? done = null;
            device.Backend.Games.Authenticate(ok => done = ok);
            Assert.True(host.RunUntil(() => { Thread.Sleep(1); return done is not null; }, 5000));
            return device.Backend.Games.LocalPlayer?.PlayerId;
        }
        string? joined = await StartWith(code);
        // The code is spent by now, yet starting again with it must keep the joined account.
        string? again = await StartWith(code);

        Assert.NotEqual(own, home.Backend.Connection.Credential!.AccountId);
        Assert.Equal(home.Backend.Connection.Credential.AccountId, joined);
        Assert.Equal(joined, again);
        // One refusal over all three starts, that of the wrong code. The repeated start with the
        // spent code must not log another.
        Assert.Single(log.Entries, e => e.Message.Contains("link code was refused", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_write_whose_answer_is_lost_is_sent_again_and_applied_once()
    {
        using var dropper = new DropFirstAnswer();
        using var device = new Device(fixture.Server.Address, handler: dropper);
        await device.SignInAsync();
        await device.Database.ReadAsync(device.Record);
        await device.Database.WriteAsync(device.Record + "/gold", 100);
        await device.DrainAsync();

        // Armed only after the first write has drained, so the dropped answer and the count
        // concern the second write alone.
        dropper.Armed = true;
        await device.Database.WriteAsync(device.Record + "/gold", 150);
        await device.DrainAsync();

        using var admin = Operator.Client(fixture.Server);
        // Two PUTs prove that the write was sent again. Gold merges by its change, so applying the
        // step of +50 twice would give 200 instead of 150.
        Assert.Equal(2, dropper.Puts);
        Assert.Equal(150, (int)(await Operator.GetAsync(admin, device.Record + "/gold"))!);
    }

    /// <summary>Lets requests reach the server, but loses the answer of the first PUT once armed.</summary>
    private sealed class DropFirstAnswer() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Volatile because the test sets it while requests may be sent on other threads.
        /// </summary>
        public volatile bool Armed;

        /// <summary>
        /// Counts PUTs only while armed, since the condition in SendAsync stops at the first false
        /// part. It is a field because Interlocked needs a reference to it.
        /// </summary>
        public int Puts;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The answer is awaited before it is dropped, so the server has already handled the
            // request when the client sees a failure.
            var response = await base.SendAsync(request, cancellationToken);
            if (Armed && request.Method == HttpMethod.Put && Interlocked.Increment(ref Puts) == 1)
            {
                response.Dispose();
                throw new HttpRequestException("The answer was lost on the way.");
            }
            return response;
        }
    }
}
