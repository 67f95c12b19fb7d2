namespace Korvalis.Services;

/// <summary>The headless host's vibrator: feels nothing, records the length of every pulse.</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<long> m_Pulses = [];

    public IReadOnlyList<long> Pulses => m_Pulses;

    public void Vibrate(long milliseconds) => m_Pulses.Add(milliseconds);
}
