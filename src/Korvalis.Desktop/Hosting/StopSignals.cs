using System.Runtime.InteropServices;
using Korvalis.Engine.Logging;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) asked of the program while it runs: the first one is taken as a
/// request to quit, which the host answers at its next frame as a quit from the game, so the
/// report is written and the game shuts down as it does on quit. A second one, when the first
/// found the game unable to end, ends the process at once, as the system would have.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_Registrations = [];
    private int m_Received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                m_Registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    /// <summary>Whether a stop signal has come in.</summary>
    public bool Requested => Volatile.Read(ref m_Received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_Received) > 1)
            return;
        context.Cancel = true;
        Log.Info(context.Signal + " received: the game quits.");
    }

    public void Dispose()
    {
        foreach (var registration in m_Registrations)
            registration.Dispose();
        m_Registrations.Clear();
    }
}
