using System.Net;
using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The realtime database on the game server. Writes go into the offline queue in the data
/// folder and complete once they are kept there; the queue sends them in order. A read asks
/// the server and shows this device's queued writes over the answer; while the server cannot
/// be reached, the last copy read of the path stands in (with the queued writes over it), as
/// database clients with offline persistence do, and a path never read fails.
/// </summary>
internal sealed class ServerCloudDatabase(ServerConnection connection, ServerOutbox outbox) : ICloudDatabase
{
    public async Task<DataSnapshot> ReadAsync(string path)
    {
        string p = DatabasePath.Normalize(path);
        ServerAnswer answer;
        try
        {
            answer = await connection.SendAsync(HttpMethod.Get, ServerConnection.TreeRoute("v1/tree/", p), null, null).ConfigureAwait(false);
        }
        catch (ServerUnavailableException)
        {
            var (found, cached) = await outbox.CachedAsync(p).ConfigureAwait(false);
            if (found)
                return new DataSnapshot(p, cached);
            throw;
        }
        if (!answer.IsSuccess)
        {
            string message = "The game server refused to read " + p + ": " + answer.Error;
            throw answer.Status == (int)HttpStatusCode.Forbidden ? new UnauthorizedAccessException(message) : new InvalidOperationException(message);
        }
        var tree = TreeValue.From(answer.Json()?["value"]);
        return new DataSnapshot(p, await outbox.RememberReadAsync(p, tree).ConfigureAwait(false));
    }

    public Task WriteAsync(string path, object? value) => outbox.EnqueueTreeWriteAsync(DatabasePath.Normalize(path), TreeValue.From(value));

    public async Task<DataSnapshot?> ReadCachedAsync(string path)
    {
        string p = DatabasePath.Normalize(path);
        var (found, cached) = await outbox.CachedAsync(p).ConfigureAwait(false);
        return found ? new DataSnapshot(p, cached) : null;
    }
}
