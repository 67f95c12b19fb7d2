/*
 * Runs the admin tool inside the test process against a live server and checks its exit code, its
 * two output streams and the effect on the server. Every command goes through Run, which passes
 * the operator key in an environment variable and the server address as an argument. The tests mix
 * these commands with requests from a player, so that a ban or a hidden level is also seen from
 * the player's side.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvalis.Admin;

namespace Korvalis.Server.Tests;

/// <summary>
/// Classes in one xUnit collection do not run at the same time. That matters here because Run
/// changes an environment variable that the whole process shares.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class AdminCommandTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Runs one command with the given key and returns what a shell would see. A null key removes
    /// the variable for the run, and the finally block puts the earlier value back even if the tool
    /// throws.
    /// </summary>
    private (int Code, string Output, string Error) Run(string? key, params string[] args)
    {
        string? before = Environment.GetEnvironmentVariable("KORVALIS_OPERATOR_KEY");
        Environment.SetEnvironmentVariable("KORVALIS_OPERATOR_KEY", key);
        try
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            // A new, empty data folder for each run means that a value read back by a later
            // command cannot come from local files of an earlier one.
            string dir = Directory.CreateTempSubdirectory("korvalis-admin-").FullName;
            int code = AdminTool.Run(["--data-dir", dir, "--server", fixture.Server.Address.AbsoluteUri, .. args], output, error);
            Directory.Delete(dir, recursive: true);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("KORVALIS_OPERATOR_KEY", before);
        }
    }

    [Fact]
    public void The_admin_command_seeds_sets_and_reads_the_configuration_on_the_server()
    {
        var seeded = Run(RunningServer.OperatorKey, "seed");
        var set = Run(RunningServer.OperatorKey, "set", "settings/level_clear_gold", "40");
        var get = Run(RunningServer.OperatorKey, "get", "settings/level_clear_gold");
        // Seeding only fills in what is missing, so a second run right after the first has nothing
        // to add and reports 0.
        var again = Run(RunningServer.OperatorKey, "seed");

        Assert.Equal(0, seeded.Code);
        Assert.Matches("^Seeded [1-9][0-9]* missing values from remote_defaults.json.", seeded.Output);
        Assert.Equal("Set settings/level_clear_gold.", set.Output.Trim());
        Assert.Equal("40", get.Output.Trim());
        Assert.Equal("Seeded 0 missing values from remote_defaults.json.", again.Output.Trim());
    }

    /// <summary>
    /// The exit codes tell two failures apart: 2 when the tool has no key to send, 1 when the
    /// server turned the key down.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "set KORVALIS_OPERATOR_KEY")]
    [InlineData("wrong-key", 1, "the server answered 403")]
    public void Without_the_right_operator_key_the_server_is_not_changed(string? key, int code, string message)
    {
        var result = Run(key, "set", "settings/init_gold", "1");

        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        // The error text must not give away the real key, whichever way the command failed.
        Assert.DoesNotContain(RunningServer.OperatorKey, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_admin_command_bans_exports_removes_scores_starts_seasons_and_deletes_accounts_on_the_server()
    {
        using var player = await Player.CreateAsync(fixture.Server, "Target");
        // The score must be on the board before the commands run, as both the listing and the
        // removal below look for it.
        await player.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 1200 });
        string key = RunningServer.OperatorKey;

        var ban = Run(key, "ban", player.AccountId, "a modified game");
        // This write has to fall between the ban and its lifting. The answer is kept and compared
        // at the end.
        var banned = await player.WriteAsync(player.Record + "/gold", "1");
        var unban = Run(key, "unban", player.AccountId);
        var export = Run(key, "export", player.AccountId);
        var scores = Run(key, "scores", RunningServer.PlainBoard);
        var removed = Run(key, "remove-score", RunningServer.PlainBoard, player.AccountId, "1200");
        var season = Run(key, "new-season", RunningServer.PlainBoard);
        // Without --force the command must stop with code 2. The forced run after it reports the
        // deletion, and the export that follows gets a 404 because the account is gone.
        var unforced = Run(key, "delete-account", player.AccountId);
        var deleted = Run(key, "--force", "delete-account", player.AccountId);
        var missing = Run(key, "export", player.AccountId);

        Assert.Equal(("Banned " + player.AccountId + ".", HttpStatusCode.Forbidden), (ban.Output.Trim(), banned.StatusCode));
        Assert.Equal("Lifted the ban of " + player.AccountId + ".", unban.Output.Trim());
        Assert.Equal("Target", (string)JsonNode.Parse(export.Output)!["account"]!["displayName"]!);
        Assert.Contains(JsonNode.Parse(scores.Output)!.AsArray(), r => (string)r!["playerId"]! == player.AccountId);
        Assert.Equal("Removed 1 scores of " + player.AccountId + " from " + RunningServer.PlainBoard + ".", removed.Output.Trim());
        Assert.Matches("^Season [0-9]+ of " + RunningServer.PlainBoard + " has started.", season.Output);
        Assert.Equal(2, unforced.Code);
        Assert.Contains("cannot be undone", unforced.Error, StringComparison.Ordinal);
        Assert.Equal("Deleted the account " + player.AccountId + " and its data.", deleted.Output.Trim());
        Assert.Equal((1, true), (missing.Code, missing.Error.Contains("the server answered 404", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_admin_command_hides_a_world_level_lists_it_again_and_prints_the_reported_ones()
    {
        const string key = RunningServer.OperatorKey;
        using var maker = await Player.CreateAsync(fixture.Server, "Maker");
        string code = WorldRun.Code("Admin hides");
        // A level is published together with a replay that clears it, here made by WorldRun for
        // this very code.
        var published = await maker.Http.PostAsJsonAsync("v1/world-levels", new { code, replay = Convert.ToBase64String(WorldRun.Clear(code)) });
        string id = (string)(await published.Content.ReadFromJsonAsync<JsonObject>())!["id"]!;
        await maker.Http.PostAsJsonAsync("v1/world-levels/" + id + "/reports", new { reason = "Test report" });

        var reported = Run(key, "reported-levels");
        var hidden = Run(key, "hide-level", id, "A rude name");
        // Fetched between hiding and showing. The same address must give 404 now and 200 after the
        // level is shown again, even for its maker.
        var whileHidden = await maker.Http.GetAsync("v1/world-levels/" + id);
        var shown = Run(key, "show-level", id);
        // An id that was not published must end in code 1 with the server's 404, not in a silent
        // success.
        var unknown = Run(key, "hide-level", "KW00000000");

        Assert.Equal(0, reported.Code);
        Assert.Contains(id, reported.Output);
        Assert.Contains("Test report", reported.Output);
        Assert.Equal((0, "Hid the world level " + id + "." + Environment.NewLine), (hidden.Code, hidden.Output));
        Assert.Equal(HttpStatusCode.NotFound, whileHidden.StatusCode);
        Assert.Equal(0, shown.Code);
        Assert.Equal(HttpStatusCode.OK, (await maker.Http.GetAsync("v1/world-levels/" + id)).StatusCode);
        Assert.Equal(1, unknown.Code);
        Assert.Contains("404", unknown.Error);
    }
}
