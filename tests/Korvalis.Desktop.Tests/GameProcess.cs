using System.Diagnostics;
using System.Globalization;

namespace Korvalis.Desktop.Tests;

/// <summary>The real program run as a child process, as a player or an operator would start it.</summary>
internal static class GameProcess
{
    /// <summary>How a run ended: its exit code, what it printed and how long it took in real time.</summary>
    public sealed record Result(int ExitCode, string Output, string Errors, TimeSpan Elapsed)
    {
        public string All => Output + Errors;
    }

    /// <summary>Starts the program; the caller waits for it or ends it.</summary>
    public static Process Start(params string[] args) => StartFrom(AppContext.BaseDirectory, args);

    /// <summary>Starts the program installed in <paramref name="programDir"/> (a copy whose content a test changed).</summary>
    public static Process StartFrom(string programDir, params string[] args) => Launch(["dotnet"], programDir, args);

    /// <summary>
    /// Starts the program as a terminal's shell would, with SIGINT at its default. A process
    /// started with SIGINT ignored (a background job of a script, nohup) keeps ignoring it, as
    /// the runtime respects that, and the tests' children inherit whatever the test run was
    /// started with; GNU env resets it.
    /// </summary>
    public static Process StartAsFromTerminal(params string[] args) => Launch(["env", "--default-signal=INT", "dotnet"], AppContext.BaseDirectory, args);

    /// <summary>Starts <paramref name="command"/> (which ends in dotnet) on the program's assembly with <paramref name="args"/>.</summary>
    private static Process Launch(string[] command, string programDir, string[] args)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in command[1..])
            start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(programDir, "Korvalis.Desktop.dll"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Runs the program to its end; fails when it is still running after a minute.</summary>
    public static Result Run(params string[] args) => RunFrom(AppContext.BaseDirectory, args);

    /// <summary>Runs the program installed in <paramref name="programDir"/> to its end, like <see cref="Run"/>.</summary>
    public static Result RunFrom(string programDir, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var process = StartFrom(programDir, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end within a minute: " + output.Result + errors.Result);
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result, clock.Elapsed);
    }

    /// <summary>
    /// The real time from the start of the last run logged in a data folder to the line that
    /// starts with <paramref name="prefix"/>, read from the log file's time stamps.
    /// </summary>
    public static TimeSpan LoggedTimeTo(string dataDir, string prefix)
    {
        var lines = File.ReadAllLines(Path.Combine(dataDir, "korvalis.log"));
        int first = Array.FindLastIndex(lines, static l => l.Contains(" headless; data in ", StringComparison.Ordinal));
        Assert.True(first >= 0, "the log holds no headless run");
        int found = Array.FindIndex(lines, first, l => l.Length > 13 && l[13..].StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(found >= 0, "the log of the last run has no line starting with '" + prefix + "'");
        return Stamp(lines[found]) - Stamp(lines[first]);
    }

    private static TimeSpan Stamp(string line) => TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
}
