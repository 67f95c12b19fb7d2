/*
 * Starts the desktop program as a separate process, pointed at the fixture's server, and checks
 * what it leaves behind: its log, its credential file and the rows in PostgreSQL. The test
 * prepares a data folder, RunAsync runs the program until it quits by itself, and the account id
 * from the credential file links the log to the database rows.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests.Client;

/// <summary>The real program, started as a player starts it in server mode, signs in through the server and keeps its profile there.</summary>
public sealed class RealProgramTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A run with a window needs a display. If DISPLAY is unset or empty only the headless case is
    /// run, otherwise both are.
    /// </summary>
    public static TheoryData<bool> Hosts() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? new() { true } : new() { true, false };

    [Theory]
    [MemberData(nameof(Hosts))]
    public async Task The_program_signs_in_at_start_up_and_its_profile_is_in_the_database(bool headless)
    {
        string dir = Directory.CreateTempSubdirectory("korvalis-program-").FullName;
        try
        {
            // A player who had signed in before: the start-up signs in again.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"gpgs_login\":1}");
            // The program is told to quit by itself, so the test can wait for a normal exit and
            // then read complete files.
            string[] args = ["--data-dir", dir, "--quit-after", "8", "--set", "CloudBackend=server", "--set", "CloudServerUrl=" + fixture.Server.Address.AbsoluteUri];
            var (code, output) = await RunAsync(headless ? ["--headless", .. args] : args);

            // The program's output serves as the failure message, since its exit code alone would
            // explain little.
            Assert.True(code == 0, output);
            string log = File.ReadAllText(Path.Combine(dir, "korvalis.log"));
            Assert.DoesNotContain("SignInWithCredentialAsync", log, StringComparison.Ordinal);
            // The id is not known beforehand: the program writes it to this file when it gets its
            // account.
            string account = (string)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "device_credential.json")))!["AccountId"]!;
            Assert.Contains("User signed in successfully: ", log, StringComparison.Ordinal);
            Assert.Contains("(" + account + ")", log, StringComparison.Ordinal);
            // The first start created the profile, and its children reached PostgreSQL.
            Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path = $1 AND value = '101'", "users/" + account + "/use_bar"));
            Assert.Equal(1, await fixture.Database.CountAsync("SELECT count(*) FROM nodes WHERE path = $1", "users/" + account + "/gold"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<(int Code, string Output)> RunAsync(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvalis.Desktop.dll"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start. If the test waited for the exit first, a full pipe
        // could block the program and neither side would go on.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole process tree is ended first, which closes the pipes and lets the two reads
            // below finish.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within a minute: " + await output + await errors);
        }
        return (process.ExitCode, await output + await errors);
    }
}
