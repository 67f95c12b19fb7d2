using System.Collections.Concurrent;

namespace Korvalis.Engine;

/// <summary>
/// Work posted from other threads (cloud completions, ad callbacks) to run on the main
/// thread. The runtime drains the queue once per frame, before the physics steps.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int s_MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Whether the caller runs on the thread that owns the runtime.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_MainThreadId;

    /// <summary>Number of actions waiting.</summary>
    public static int Pending => Queue.Count;

    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    internal static void Drain()
    {
        int n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Runtime.ReportException(e);
            }
        }
    }

    internal static void Reset()
    {
        Queue.Clear();
        s_MainThreadId = Environment.CurrentManagedThreadId;
    }
}
