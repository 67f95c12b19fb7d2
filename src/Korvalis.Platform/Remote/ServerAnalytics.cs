/*
 * Turns each event into a small JSON body and stores it in the offline queue as a POST, so the
 * caller never waits for the server; an empty name throws to the caller at once.
 */
using System.Text.Json.Nodes;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Remote;

/// <summary>Analytics events sent to the game server through the offline queue.</summary>
internal sealed class ServerAnalytics(ServerOutbox outbox) : IAnalytics
{
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Queue(new JsonObject { ["name"] = name });
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        Queue(new JsonObject { ["name"] = name, ["parameterName"] = parameterName, ["parameterValue"] = parameterValue });
    }

    /// <summary>
    /// Nobody awaits the enqueue task, so a failure would go unnoticed: the continuation runs only
    /// when it faulted and logs the innermost cause.
    /// </summary>
    private void Queue(JsonObject body) => outbox.EnqueueAsync("POST", "v1/analytics", ServerConnection.Json(body)).ContinueWith(
        t => Log.Warning("An analytics event could not be queued: " + t.Exception?.GetBaseException().Message),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
}
