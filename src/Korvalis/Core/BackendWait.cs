namespace Korvalis.Core;

/// <summary>
/// One frame of waiting for work on the cloud backend's worker threads. The headless host's
/// clock runs far ahead of real time, so each waiting frame also lets a millisecond of real
/// time pass; otherwise a wait of a few milliseconds would take whole seconds of game time.
/// </summary>
public static class BackendWait
{
    /// <summary>Yield the result from a routine to wait one frame.</summary>
    public static object? Frame()
    {
        Thread.Sleep(1);
        return null;
    }
}
