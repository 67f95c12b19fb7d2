/*
 * Checks that a pulse reaches the device only after a Vibration component was added and a frame
 * has run, and that a recording device serves when none was installed.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Services;

namespace Korvalis.Tests.Services;

public sealed class VibrationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_pulse_reaches_the_host_vibrator_once_a_component_was_enabled_and_is_dropped_before()
    {
        var device = new RecordingVibrator();
        Vibration.Device = device;

        Vibration.CreateOneShot(10);
        Assert.Empty(device.Pulses);

        new GameObject("vibration").AddComponent<Vibration>();
        m_Host.RunFrame();
        Vibration.CreateOneShot(10);
        // Only one pulse is listed, so the earlier one was dropped and not held back for later.
        Assert.Equal([10L], device.Pulses);
    }

    [Fact]
    public void Without_an_installed_device_pulses_are_recorded_headlessly()
    {
        new GameObject("vibration").AddComponent<Vibration>();
        m_Host.RunFrame();
        Vibration.CreateOneShot(25);
        Assert.Equal([25L], Assert.IsType<RecordingVibrator>(Vibration.Device).Pulses);
    }
}
