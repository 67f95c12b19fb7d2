using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Korvalis.Server.Tests;

/// <summary>
/// A TCP port on loopback that forwards to the test cluster's socket, so a test can take the
/// database away from a server (every connection cut, new ones refused) and bring it back.
/// </summary>
public sealed class DatabaseProxy : IAsyncDisposable
{
    private readonly EndPoint m_Target;
    private readonly List<Socket> m_Open = [];
    private TcpListener? m_Listener;

    private DatabaseProxy(EndPoint target, int port)
    {
        m_Target = target;
        Port = port;
    }

    public int Port { get; }

    /// <summary>A connection string for <paramref name="database"/> through this proxy.</summary>
    public string ConnectionString(PostgresDatabase database) =>
        new NpgsqlConnectionStringBuilder(database.ConnectionString) { Host = "127.0.0.1", Port = Port, Timeout = 2 }.ConnectionString;

    public static DatabaseProxy Start(PostgresDatabase database)
    {
        var builder = new NpgsqlConnectionStringBuilder(database.ConnectionString);
        EndPoint target = builder.Host!.StartsWith('/')
            ? new UnixDomainSocketEndPoint(Path.Combine(builder.Host, ".s.PGSQL." + builder.Port))
            : new DnsEndPoint(builder.Host, builder.Port);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var proxy = new DatabaseProxy(target, port);
        proxy.Resume();
        return proxy;
    }

    /// <summary>Takes the database away: the port refuses connections and every open one is cut.</summary>
    public void Cut()
    {
        m_Listener?.Stop();
        m_Listener = null;
        lock (m_Open)
        {
            foreach (var socket in m_Open)
                socket.Dispose();
            m_Open.Clear();
        }
    }

    /// <summary>Brings the database back on the same port.</summary>
    public void Resume()
    {
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Start();
        m_Listener = listener;
        _ = AcceptAsync(listener);
    }

    public ValueTask DisposeAsync()
    {
        Cut();
        return ValueTask.CompletedTask;
    }

    private async Task AcceptAsync(TcpListener listener)
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            var server = new Socket(m_Target.AddressFamily, SocketType.Stream, m_Target is UnixDomainSocketEndPoint ? ProtocolType.Unspecified : ProtocolType.Tcp);
            await server.ConnectAsync(m_Target);
            lock (m_Open)
            {
                m_Open.Add(client);
                m_Open.Add(server);
            }
            _ = PumpAsync(client, server);
            _ = PumpAsync(server, client);
        }
    }

    private static async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReceiveAsync(buffer);
                if (read == 0)
                    break;
                await to.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        from.Dispose();
        to.Dispose();
    }
}
