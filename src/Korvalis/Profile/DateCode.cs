using Korvalis.Engine;

namespace Korvalis.Profile;

/// <summary>
/// The local date as (year mod 100) × 10000 + month × 100 + day, the form in which the daily
/// bonus records its claims; and the device clock the profile reads, which tests may set.
/// </summary>
public static class DateCode
{
    private static Func<DateTime>? s_Clock;

    /// <summary>
    /// The device's local date and time (or the clock a test set). The system's time zone is
    /// looked up afresh each time, so a change of time zone while the game runs dates the next
    /// daily claim in the new zone.
    /// </summary>
    public static DateTime LocalNow => s_Clock?.Invoke() ?? FreshLocalNow();

    private static DateTime FreshLocalNow()
    {
        TimeZoneInfo.ClearCachedData();
        return DateTime.Now;
    }

    public static int From(DateTime date) => date.Year % 100 * 10000 + date.Month * 100 + date.Day;

    public static int Today() => From(LocalNow);

    /// <summary>Makes the profile read another clock until the engine's static state is reset.</summary>
    internal static void SetClock(Func<DateTime> clock)
    {
        if (s_Clock is null)
            StaticState.Register(static () => s_Clock = null);
        s_Clock = clock;
    }
}
