/*
 * Buffers the entries that Log pushes in through Add, on whichever thread writes them, and gives
 * readers a snapshot copied under the same lock.
 */
namespace Korvalis.Engine.Logging;

/// <summary>Lines captured from the log for a test to inspect.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> m_Entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (m_Entries)
                return [.. m_Entries];
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public int Count(string message) => Entries.Count(e => e.Message == message);

    internal void Add(LogEntry entry)
    {
        lock (m_Entries)
            m_Entries.Add(entry);
    }

    /// <summary>
    /// This delegate equals the one Log.Capture registered, with the same instance and method, so
    /// removal finds it; entries already collected stay readable.
    /// </summary>
    public void Dispose() => Log.Detach(Add);
}
