/*
 * Runs the game server as a child process for the benchmark. StartAsync passes the settings as
 * environment variables, keeps both output pipes drained and polls the health route, and it
 * returns a copy only after a successful answer. The caller then owns the copy and must dispose
 * it, because Dispose is what ends the process.
 */
using System.Diagnostics;
using System.Globalization;

namespace Korvalis.Bench.Server;

/// <summary>One copy of the game server in a process of its own, listening on a loopback port.</summary>
internal sealed class ServerCopy : IDisposable
{
    private readonly Process m_Process;

    private ServerCopy(Process process, Uri address)
    {
        m_Process = process;
        Address = address;
    }

    public Uri Address { get; }

    public int ProcessId => m_Process.Id;

    public static async Task<ServerCopy> StartAsync(string connectionString, string sessionKey, string operatorKey, int port, int replayChecks)
    {
        // The server's assembly is expected beside the benchmark's own and is run through the
        // dotnet host.
        string dll = Path.Combine(AppContext.BaseDirectory, "Korvalis.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var argument in new[] { dll, "--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        // In .NET configuration a double underscore in a variable's name stands for the colon
        // between section and key.
        start.Environment["Korvalis__ConnectionString"] = connectionString;
        start.Environment["Korvalis__SessionKey"] = sessionKey;
        start.Environment["Korvalis__OperatorKey"] = operatorKey;
        // Every simulated player comes from 127.0.0.1 and plays flat out: the limits would measure themselves.
        start.Environment["Korvalis__PlayerRequestsPerSecond"] = "100000";
        start.Environment["Korvalis__PlayerBurst"] = "100000";
        start.Environment["Korvalis__AnonymousRequestsPerMinute"] = "10000000";
        // The simulated players' unproven scores go to a board of their own.
        start.Environment["Korvalis__Boards__0"] = "event_board";
        start.Environment["Korvalis__ReplayChecks"] = replayChecks.ToString(CultureInfo.InvariantCulture);
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start)!;
        // The output is dropped but must still be read, or the pipe would fill and block the
        // server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not null)
                Console.Error.WriteLine("server " + port.ToString(CultureInfo.InvariantCulture) + ": " + e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The closing slash lets relative routes such as "health" resolve under this address.
        var copy = new ServerCopy(process, new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // 300 tries with 100 ms between them make 30 s when connections are refused at once.
        for (int attempt = 0; attempt < 300; attempt++)
        {
            // Checked before each try, so that a crash at start is reported with its exit code
            // instead of as a timeout.
            if (process.HasExited)
                throw new InvalidOperationException("A server copy ended at start with code " + process.ExitCode + ".");
            try
            {
                if ((await http.GetAsync(new Uri(copy.Address, "health"))).IsSuccessStatusCode)
                    return copy;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        // Ends the process that never became healthy, as the caller gets no copy to dispose.
        copy.Dispose();
        throw new TimeoutException("A server copy did not start within 30 s.");
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            // Kill does not wait for the end; WaitForExit does, so the port and the database
            // connections are released before the caller goes on.
            m_Process.Kill();
            m_Process.WaitForExit();
        }
        m_Process.Dispose();
    }
}
