using Korvalis.Core;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Timing;

namespace Korvalis.Profile;

/// <summary>
/// A clock aligned to a server time, advancing with the device clock, and the engine's time
/// scale with a pause that remembers the scale to return to.
/// </summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public const float MaxTimeScale = 100f;

    private long serverTime;
    private long lastLocalTime;
    private bool pause;
    private float timeScale;

    /// <summary>The server time plus the local time that passed since it was set.</summary>
    public DateTime Now => new(serverTime + (DateCode.LocalNow.Ticks - lastLocalTime));

    public bool Pause => pause;

    public bool Resume => !pause;

    /// <summary>
    /// The scale applied when not paused; setting it clamps to 0..100 and applies it at once,
    /// paused or not. A scale that is not a finite number is refused and the scale stays.
    /// </summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!Finite(value))
                return;
            timeScale = Math.Clamp(value, 0f, MaxTimeScale);
            Time.TimeScale = timeScale;
        }
    }

    /// <summary>The frame time without scaling; 0 while paused.</summary>
    public float UnscaledDeletaTime => pause ? 0f : Time.UnscaledDeltaTime;

    public override void Init()
    {
        base.Init();
        pause = false;
        timeScale = 1f;
        SetServerTimeNow(DateCode.LocalNow);
    }

    public void SetServerTimeNow(DateTime server_time)
    {
        serverTime = server_time.Ticks;
        lastLocalTime = DateCode.LocalNow.Ticks;
    }

    public void TimePause()
    {
        pause = true;
        Time.TimeScale = 0f;
    }

    public void TimeResume()
    {
        pause = false;
        Time.TimeScale = timeScale;
    }

    /// <summary>Sets the scale to return to, clamped to 0..100; a scale that is not a finite number is refused.</summary>
    public void SetTimeScale(float scale)
    {
        if (!Finite(scale))
            return;
        timeScale = Math.Clamp(scale, 0f, MaxTimeScale);
        Time.TimeScale = pause ? 0f : timeScale;
    }

    /// <summary>Kept for callers of the animated time scale; it has no effect.</summary>
    public void StartTimeScaleAnimation(float duration = 1.6f) => _ = duration;

    /// <summary>Kept for callers of the timing shot; it has no effect.</summary>
    public void StartTimeScaleTimingShot()
    {
    }

    private static bool Finite(float scale)
    {
        if (float.IsFinite(scale))
            return true;
        Log.Warning("A time scale of " + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is refused; the time scale stays " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        return false;
    }

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the date-time, with no time-zone conversion, truncated toward zero.</summary>
    public static long GetUnixTimestamp(DateTime dateTime) =>
        (dateTime.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
