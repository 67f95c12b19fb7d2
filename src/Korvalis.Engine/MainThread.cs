using System.Collections.Concurrent;

namespace Korvalis.Engine;

/// <summary>
/// Work posted from other threads (cloud completions, ad callbacks) to run on the main
/// thread. The runtime drains the queue once per frame, before the physics steps. Each runtime
/// has a queue of its own; work posted from a thread that runs for no runtime (one whose
/// runtime is gone) is dropped, as no frame would run it.
/// </summary>
public static class MainThread
{
    /// <summary>Whether the caller runs on the thread that made the current runtime.</summary>
    public static bool IsMainThread => Runtime.Find() is { } runtime && Environment.CurrentManagedThreadId == runtime.State<Queue>().ThreadId;

    /// <summary>Callbacks waiting for the next frame.</summary>
    public static int Pending => Runtime.Find() is { } runtime ? runtime.State<Queue>().Actions.Count : 0;

    /// <summary>Queues an action for the start of the next frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Runtime.Find()?.State<Queue>().Actions.Enqueue(action);
    }

    /// <summary>Makes the runtime's queue on the thread that makes the runtime, which is then its main thread.</summary>
    internal static void Begin(Runtime runtime) => runtime.State<Queue>();

    internal static void Drain()
    {
        var queue = Runtime.Current.State<Queue>().Actions;
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var action))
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

    /// <summary>One runtime's queue, and the thread it was made on.</summary>
    private sealed class Queue
    {
        public readonly ConcurrentQueue<Action> Actions = new();
        public readonly int ThreadId = Environment.CurrentManagedThreadId;
    }
}
