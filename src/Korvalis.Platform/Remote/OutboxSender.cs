using Korvalis.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Remote;

/// <summary>
/// Sends the offline queue to the game server in order, one request at a time, on a background
/// task. While the server cannot be reached the queue waits, the pause doubling up to the
/// longest queue delay of the retry settings; a request the server refuses (a bad path, a
/// record that is not the player's) is logged and dropped, so it cannot hold up the rest.
/// A queue that cannot be read or changed (another program holds the database, a full disk)
/// is waited for in the same way: the sender keeps going, and sends once the database is back.
/// </summary>
internal sealed class OutboxSender : IDisposable
{
    private readonly ServerOutbox m_Outbox;
    private readonly ServerConnection m_Connection;
    private readonly Func<OutboxEntry, CancellationToken, Task<string?>>? m_Prepare;
    private readonly SemaphoreSlim m_Wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource m_Stop = new();
    private readonly Task m_Loop;
    private volatile bool m_Away;

    /// <param name="prepare">Makes a queued request ready to send, just before it is sent: its new body, or null to send it as it is.</param>
    public OutboxSender(ServerOutbox outbox, ServerConnection connection, Func<OutboxEntry, CancellationToken, Task<string?>>? prepare = null)
    {
        m_Outbox = outbox;
        m_Connection = connection;
        m_Prepare = prepare;
        m_Outbox.Queued += Queued;
        m_Loop = Task.Run(LoopAsync);
    }

    /// <summary>Asks the sender to look at the queue now, as when the network may be back.</summary>
    public void Wake()
    {
        if (!m_Stop.IsCancellationRequested)
            m_Wake.Release();
    }

    // A change made while the server is away waits for the end of the pause, so playing offline does not hammer the network.
    private void Queued()
    {
        if (!m_Away)
            Wake();
    }

    /// <summary>How long the end of the game waits for the queue to reach a server that answers.</summary>
    public static readonly TimeSpan DrainOnQuit = TimeSpan.FromSeconds(2);

    // The changes of the last moments before the game ends reach the server now, while it
    // answers, rather than at the next start; a server that is away is not waited for.
    public void Dispose()
    {
        m_Outbox.Queued -= Queued;
        var until = DateTime.UtcNow + DrainOnQuit;
        Wake();
        while (!m_Away && !m_Loop.IsCompleted && DateTime.UtcNow < until && Pending() > 0)
            Thread.Sleep(10);
        m_Stop.Cancel();
        try
        {
            m_Loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        m_Stop.Dispose();
        m_Wake.Dispose();
    }

    private int Pending()
    {
        try
        {
            return m_Outbox.CountAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is SqliteException or IOException or ObjectDisposedException)
        {
            return 0;
        }
    }

    private async Task LoopAsync()
    {
        var retry = m_Connection.Retry;
        var delay = retry.FirstDelay;
        var stop = m_Stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var head = await m_Outbox.PeekAsync().ConfigureAwait(false);
                if (head is null)
                {
                    await m_Wake.WaitAsync(stop).ConfigureAwait(false);
                    continue;
                }
                if (m_Prepare is not null && await m_Prepare(head, stop).ConfigureAwait(false) is { } ready)
                {
                    await m_Outbox.ReplaceBodyAsync(head.Seq, ready).ConfigureAwait(false);
                    head = head with { Body = ready };
                }
                var answer = await m_Connection.SendAsync(new HttpMethod(head.Method), head.Route, head.Body, head.WriteId, stop).ConfigureAwait(false);
                if (!answer.IsSuccess)
                    Log.Warning("The game server refused a queued change (" + answer.Error + "); it is dropped.");
                await m_Outbox.RemoveAsync(head.Seq).ConfigureAwait(false);
                if (m_Away)
                    Log.Info("The game server is reachable again; the queued changes are being sent.");
                m_Away = false;
                delay = retry.FirstDelay;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException or HttpRequestException)
            {
                if (!m_Away)
                {
                    Log.Warning(e is SqliteException
                        ? "The offline queue cannot be read or changed; it is tried again. " + e.Message
                        : "The game server cannot be reached; changes wait in the queue. " + e.Message);
                }
                m_Away = true;
                try
                {
                    await m_Wake.WaitAsync(delay, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, retry.LongestQueueDelay.Ticks));
            }
        }
    }
}
