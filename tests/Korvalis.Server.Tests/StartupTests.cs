/*
 * Starts the built server as a child process and checks what its caller sees: the exit code, the
 * error stream and the console log. Server prepares the command line and environment for both
 * tests. The refused start goes through RunServerAsync, which waits for the process to end by
 * itself, while the logging test reads the output live and kills the process once it listens.
 */
using System.Diagnostics;
using Npgsql;

namespace Korvalis.Server.Tests;

public sealed class StartupTests
{
    private static ProcessStartInfo Server(string connectionString, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets the system pick a free port, so a child cannot collide with another server.
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "Korvalis.Server.dll"), "--urls", "http://127.0.0.1:0", "--Korvalis:WarmReplayChecks=false", .. settings];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["Korvalis__ConnectionString"] = connectionString;
        start.Environment["Korvalis__SessionKey"] = RunningServer.SessionKey;
        return start;
    }

    private static async Task<(int Code, string Error)> RunServerAsync(string connectionString)
    {
        using var process = Process.Start(Server(connectionString))!;
        // Both streams are read while the process runs, because a child that fills an unread pipe
        // blocks and would never exit.
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await error);
    }

    [Fact]
    public async Task A_role_that_does_not_own_the_database_ends_the_start_with_what_to_do_not_a_stack()
    {
        var database = await PostgresDatabase.CreateAsync();
        // Roles belong to the whole PostgreSQL cluster, so 12 random hex digits keep runs apart;
        // lower case and digits need no quoting in the SQL.
        string role = "guest_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(database.ConnectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE ROLE " + role + " LOGIN", admin);
            await create.ExecuteNonQueryAsync();
        }
        try
        {
            var (code, error) = await RunServerAsync(new NpgsqlConnectionStringBuilder(database.ConnectionString) { Username = role }.ConnectionString);

            Assert.Equal(1, code);
            Assert.StartsWith("The server cannot start: the database role may not create the server's tables", error, StringComparison.Ordinal);
            Assert.Contains("must own the database", error, StringComparison.Ordinal);
            // A .NET stack trace indents its frames with this text.
            Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        }
        finally
        {
            await database.DisposeAsync();
            // The role outlives its database, so it is dropped over the connection string from the
            // environment.
            await using var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresDatabase.Variable));
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP ROLE IF EXISTS " + role, admin);
            await drop.ExecuteNonQueryAsync();
        }
    }

    [Fact]
    public async Task With_the_json_console_formatter_every_log_line_is_one_json_object()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        using var process = Process.Start(Server(database.ConnectionString, "--Logging:Console:FormatterName=json"))!;
        var lines = new List<string>();
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Ends at the listening line, at the end of the output (null), or with an exception
            // after 30 seconds.
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                lines.Add(line);
                if (line.Contains("Now listening on", StringComparison.Ordinal))
                    break;
            }
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }

        // Assert.All passes on an empty list, so this check comes first.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.NotNull(System.Text.Json.Nodes.JsonNode.Parse(l)!["LogLevel"]));
        Assert.Contains(lines, l => (string?)System.Text.Json.Nodes.JsonNode.Parse(l)!["Category"] == "Microsoft.Hosting.Lifetime");
    }
}
