using Korvalis.Engine;
using Korvalis.Engine.Objects;

namespace Korvalis.Services;

/// <summary>
/// Short haptic pulses. Enabling a <see cref="Vibration"/> component takes the handle of the
/// host's vibrator (<see cref="Device"/>); from then on <see cref="CreateOneShot"/> pulses it.
/// Before any component was enabled there is no handle and a pulse does nothing.
/// </summary>
/// <remarks>The desktop host installs a gamepad vibrator; the headless host records pulses.</remarks>
public sealed class Vibration : Behaviour
{
    /// <summary>The host's vibrator; a recording one until a host installs its own.</summary>
    public static IVibrator Device
    {
        get
        {
            return S.Device ??= new RecordingVibrator();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            S.Device = value;
        }
    }

    /// <summary>Pulses the vibrator for the given milliseconds.</summary>
    public static void CreateOneShot(long milliseconds) => S.Vibrator?.Vibrate(milliseconds);

    protected override void OnEnable() => S.Vibrator = Device;

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of Vibration.</summary>
    private sealed class State
    {
        public IVibrator? Device;
        public IVibrator? Vibrator;
    }
}
