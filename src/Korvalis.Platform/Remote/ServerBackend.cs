using Korvalis.Engine;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The cloud backend and games service on the game server, sharing one connection and one
/// offline queue (kept in the platform database of the data folder). <see cref="Shared"/> is
/// the one the game uses when <see cref="PlatformOptions.CloudBackend"/> is "server"; it belongs
/// to the current runtime and is disposed with it.
/// </summary>
public sealed class ServerBackend : IDisposable
{
    private readonly ServerOutbox m_Outbox;
    private readonly OutboxSender m_Sender;

    public ServerBackend(Uri serverUrl, string dataDir, string databaseFile, string displayName, ServerRetry? retry = null, HttpMessageHandler? handler = null)
    {
        Connection = new ServerConnection(serverUrl, dataDir, displayName, retry, handler);
        m_Outbox = new ServerOutbox(databaseFile);
        Games = new ServerGamesService(Connection, m_Outbox);
        World = new WorldLevelsClient(Connection, m_Outbox);
        m_Sender = new OutboxSender(m_Outbox, Connection, Games.PrepareAsync);
        App = new CloudApp(new ServerCloudDatabase(Connection, m_Outbox), new ServerCloudAuth(Games), new ServerAnalytics(m_Outbox), new LocalCloudMessaging())
        {
            DatabaseUrl = serverUrl.AbsoluteUri,
        };
    }

    public ServerConnection Connection { get; }

    public CloudApp App { get; }

    public ServerGamesService Games { get; }

    /// <summary>The published levels of every player.</summary>
    public WorldLevelsClient World { get; }

    /// <summary>The server backend of the platform options, made on first use.</summary>
    public static ServerBackend Shared => ServiceSlot<ServerBackend>.Current.Get(static () =>
    {
        var url = PlatformOptions.CloudServerUri ?? throw new InvalidOperationException("CloudServerUrl is not an http or https address.");
        return new ServerBackend(url, PlatformOptions.DataDir, PlatformOptions.DatabaseFile, GamesServices.LocalPlayerName)
        {
            Connection = { LinkCode = PlatformOptions.CloudLinkCode },
        };
    });

    /// <summary>The number of changes waiting in the offline queue.</summary>
    public Task<int> PendingAsync() => m_Outbox.CountAsync();

    /// <summary>Looks at the offline queue now instead of at the end of its pause (after the network came back).</summary>
    public void SendNow() => m_Sender.Wake();

    /// <summary>Ends the backend; a score still waiting for its run's ticket is queued first, and the queue given a moment to be sent.</summary>
    public void Dispose()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Games.Reporting && clock.Elapsed < OutboxSender.DrainOnQuit)
            Thread.Sleep(10);
        m_Sender.Dispose();
        m_Outbox.Dispose();
        Connection.Dispose();
    }
}
