/*
 * Gives the benchmark a connection string, either taken from the environment or printed by a
 * script that starts a cluster. Open chooses between the two, and Dispose runs the script again to
 * stop only a cluster that Open started, so the caller must dispose the object after its last
 * connection.
 */
using System.Diagnostics;

namespace Korvalis.Bench.Server;

/// <summary>
/// The PostgreSQL the benchmark runs on: the cluster named by KORVALIS_BENCH_POSTGRES, or a
/// throwaway one started with the repository's tools/throwaway-postgres.sh and stopped at the end.
/// Unlike the tests' cluster it keeps PostgreSQL's durable defaults, so commits wait for the disk.
/// </summary>
internal sealed class BenchCluster : IDisposable
{
    public const string Variable = "KORVALIS_BENCH_POSTGRES";

    /// <summary>
    /// The folder and script are both null for a cluster given by the variable, which Dispose then
    /// leaves running.
    /// </summary>
    private readonly string? m_Folder;
    private readonly string? m_Script;

    private BenchCluster(string connectionString, string? folder, string? script)
    {
        ConnectionString = connectionString;
        m_Folder = folder;
        m_Script = script;
    }

    public string ConnectionString { get; }

    public static BenchCluster Open()
    {
        // An empty variable counts as not set.
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
            return new BenchCluster(given, null, null);
        string script = FindScript();
        var lines = RunScript(script, "start -c max_connections=400 -c shared_buffers=256MB").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The script's last two non-empty lines are read as the folder and then the connection
        // string; lines before them are ignored.
        return new BenchCluster(lines[^1].Trim(), lines[^2].Trim(), script);
    }

    public void Dispose()
    {
        if (m_Folder is not null && m_Script is not null)
            RunScript(m_Script, "stop " + m_Folder);
    }

    private static string FindScript()
    {
        // Climbs from the folder of the running program to the root and takes the first match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tools", "throwaway-postgres.sh");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("tools/throwaway-postgres.sh was not found above " + AppContext.BaseDirectory + "; set " + Variable + " instead.");
    }

    private static string RunScript(string script, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("bash", "\"" + script + "\" " + arguments) { RedirectStandardOutput = true })!;
        // Output is read before waiting, because a script blocked on a full pipe would not exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("throwaway-postgres.sh " + arguments.Split(' ')[0] + " failed with code " + process.ExitCode + ".");
        return output;
    }
}
