using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvalis.Server.Tests;

/// <summary>The real server, in this process, listening on a free loopback port over a test database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string OperatorKey = "operator-key-for-tests";

    // One session key for every copy in a test, as copies serving one database share it.
    public static readonly string SessionKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public const string PlainBoard = "event_board";

    private readonly WebApplication m_App;

    private RunningServer(WebApplication app, Uri address, ServerLog log)
    {
        m_App = app;
        Address = address;
        Log = log;
    }

    public Uri Address { get; }

    /// <summary>The warnings and errors the server logged.</summary>
    public ServerLog Log { get; }

    public static async Task<RunningServer> StartAsync(PostgresDatabase database, TimeProvider? clock = null, int port = 0, params string[] settings)
    {
        string[] args =
        [
            "--urls", "http://127.0.0.1:" + port,
            "--Logging:LogLevel:Default=Warning",
            "--Korvalis:ConnectionString=" + database.ConnectionString,
            "--Korvalis:OperatorKey=" + OperatorKey,
            "--Korvalis:SessionKey=" + SessionKey,
            // Many servers start in a test run; each makes its replay checks when it first needs them.
            "--Korvalis:WarmReplayChecks=false",
            // A board that takes unproven scores, for the tests of plain boards.
            "--Korvalis:Boards:0=" + PlainBoard,
            .. settings,
        ];
        var app = await ServerApp.CreateAsync(args, clock);
        var log = new ServerLog();
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address + "/"), log);
    }

    public HttpClient Client() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }
}
