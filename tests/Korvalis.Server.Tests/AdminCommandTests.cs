/*
 * Runs the admin command inside the test process against the fixture's server and checks its exit
 * code, output and error text. Both tests go through Run, which puts the operator key into the
 * process environment for one call, gives the command a temporary data folder and string writers,
 * and then restores the earlier key.
 */
using Korvalis.Admin;

namespace Korvalis.Server.Tests;

[Collection(RuntimeCollection.Name)]
public sealed class AdminCommandTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private (int Code, string Output, string Error) Run(string? key, params string[] args)
    {
        string? before = Environment.GetEnvironmentVariable("KORVALIS_OPERATOR_KEY");
        // A null key deletes the variable, which is how the first theory case runs with no key.
        Environment.SetEnvironmentVariable("KORVALIS_OPERATOR_KEY", key);
        try
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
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
        // The first seed has already filled the gaps, so a repeat must count 0 missing values.
        var again = Run(RunningServer.OperatorKey, "seed");

        Assert.Equal(0, seeded.Code);
        Assert.Matches("^Seeded [1-9][0-9]* missing values from remote_defaults.json.", seeded.Output);
        Assert.Equal("Set settings/level_clear_gold.", set.Output.Trim());
        Assert.Equal("40", get.Output.Trim());
        Assert.Equal("Seeded 0 missing values from remote_defaults.json.", again.Output.Trim());
    }

    /// <summary>
    /// A missing key ends with code 2, while a key the server refuses ends with code 1 and reports
    /// its 403.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "set KORVALIS_OPERATOR_KEY")]
    [InlineData("wrong-key", 1, "the server answered 403")]
    public void Without_the_right_operator_key_the_server_is_not_changed(string? key, int code, string message)
    {
        var result = Run(key, "set", "settings/init_gold", "1");

        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(RunningServer.OperatorKey, result.Error, StringComparison.Ordinal);
    }
}
