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
    private static IVibrator? s_Device;
    private static IVibrator? s_Vibrator;
    private static bool s_ResetRegistered;

    /// <summary>The host's vibrator; a recording one until a host installs its own.</summary>
    public static IVibrator Device
    {
        get
        {
            RegisterReset();
            return s_Device ??= new RecordingVibrator();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RegisterReset();
            s_Device = value;
        }
    }

    /// <summary>Pulses the vibrator for the given milliseconds.</summary>
    public static void CreateOneShot(long milliseconds) => s_Vibrator?.Vibrate(milliseconds);

    protected override void OnEnable() => s_Vibrator = Device;

    private static void RegisterReset()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            s_Device = null;
            s_Vibrator = null;
            s_ResetRegistered = false;
        });
    }
}
