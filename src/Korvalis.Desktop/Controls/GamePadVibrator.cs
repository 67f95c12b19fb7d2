using System.Diagnostics;
using Korvalis.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Korvalis.Desktop.Controls;

/// <summary>
/// Vibration on the desktop: a pulse on the first connected gamepad's motors, switched off by
/// <see cref="Update"/> once its time is up. Without a gamepad a pulse does nothing.
/// </summary>
/// <remarks>Rumble motors need a moment to spin up, so a pulse lasts at least
/// <see cref="MinimumPulse"/>; the game's 10 ms pulse would not be felt otherwise. Main thread only.</remarks>
public sealed class GamePadVibrator : IVibrator
{
    public static readonly TimeSpan MinimumPulse = TimeSpan.FromMilliseconds(80);

    private readonly Func<bool> m_IsConnected;
    private readonly Func<float, bool> m_SetMotors;
    private readonly Func<TimeSpan> m_Clock;
    private TimeSpan? m_StopAt;

    public GamePadVibrator()
        : this(
            static () => GamePad.GetState(PlayerIndex.One).IsConnected,
            static strength => GamePad.SetVibration(PlayerIndex.One, strength, strength),
            static () => Stopwatch.GetElapsedTime(0))
    {
    }

    /// <summary>A vibrator over the given pad functions and real-time clock.</summary>
    public GamePadVibrator(Func<bool> isConnected, Func<float, bool> setMotors, Func<TimeSpan> clock)
    {
        m_IsConnected = isConnected;
        m_SetMotors = setMotors;
        m_Clock = clock;
    }

    /// <summary>Whether the motors are running.</summary>
    public bool IsPulsing => m_StopAt is not null;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0 || !m_IsConnected() || !m_SetMotors(1f))
            return;
        var length = TimeSpan.FromMilliseconds(milliseconds);
        m_StopAt = m_Clock() + (length > MinimumPulse ? length : MinimumPulse);
    }

    /// <summary>Stops the motors when the pulse is over; the desktop game calls it every frame.</summary>
    public void Update()
    {
        if (m_StopAt is { } stop && m_Clock() >= stop)
            Stop();
    }

    public void Stop()
    {
        if (m_StopAt is null)
            return;
        m_StopAt = null;
        m_SetMotors(0f);
    }
}
