using System.Collections.Concurrent;
using Korvalis.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Storage;

/// <summary>
/// One background thread that owns a connection to the platform database and runs the
/// queued work in order, so writes issued without waiting still land in the order given.
/// Tasks complete asynchronously: their continuations run on pool threads, never on the
/// caller's thread.
/// </summary>
public sealed class SqliteWorker : IDisposable
{
    private readonly BlockingCollection<(Action<SqliteConnection> Work, Action<Exception> Fail)> m_Queue = [];
    private readonly Thread m_Thread;
    private readonly string m_File;

    /// <summary>How long disposing waits for the queued work to finish.</summary>
    public static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(3);

    public SqliteWorker(string file, string name)
    {
        m_File = file;
        m_Thread = new Thread(Loop) { IsBackground = true, Name = name };
        m_Thread.Start();
    }

    /// <summary>Queues work; the task carries its result or its exception.</summary>
    public Task<T> Run<T>(Func<SqliteConnection, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            m_Queue.Add((connection =>
            {
                try
                {
                    done.SetResult(work(connection));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }, e => done.SetException(e)));
        }
        catch (InvalidOperationException)
        {
            done.SetException(new ObjectDisposedException(nameof(SqliteWorker)));
        }
        return done.Task;
    }

    private void Loop()
    {
        SqliteConnection? connection = null;
        try
        {
            foreach (var (work, fail) in m_Queue.GetConsumingEnumerable())
            {
                if (connection is null)
                {
                    try
                    {
                        connection = PlatformDatabase.Open(m_File);
                    }
                    catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                    {
                        fail(new IOException("The platform database could not be opened: " + e.Message, e));
                        continue;
                    }
                }
                work(connection);
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>
    /// Stops taking work, finishes what was queued and closes the connection. A database that
    /// another program keeps locked makes each queued write wait for its timeout; after
    /// <see cref="DisposeWait"/> the rest is left undone, so the program still ends promptly.
    /// </summary>
    public void Dispose()
    {
        m_Queue.CompleteAdding();
        if (!m_Thread.Join(DisposeWait))
        {
            Log.Warning("The platform database did not finish its queued work in time; " + m_Queue.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " jobs were left undone.");
            return;
        }
        m_Queue.Dispose();
    }
}
