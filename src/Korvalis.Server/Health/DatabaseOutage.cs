using System.Net.Sockets;
using Npgsql;

namespace Korvalis.Server.Health;

/// <summary>
/// Tells a failure of the database's reachability (connection refused or lost, PostgreSQL shutting
/// down or refusing connections, a timeout) from a fault of the server. During an outage every
/// request fails the same way, so each is answered "try again" and logged in one line, not with
/// its stack.
/// </summary>
internal static class DatabaseOutage
{
    public static bool Is(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is NpgsqlException npgsql && (npgsql.IsTransient || npgsql is not PostgresException))
                return true;
            if (e is SocketException or TimeoutException)
                return true;
        }
        return false;
    }
}
