using Korvalis.Engine;

namespace Korvalis.Profile;

/// <summary>
/// The local date as (year mod 100) × 10000 + month × 100 + day, the form in which the daily
/// bonus records its claims; and the device clock the profile reads, which tests may set.
/// </summary>
public static class DateCode
{
    /// <summary>
    /// The device's local date and time (or the clock a test set). The system's time zone is
    /// looked up afresh each time, so a change of time zone while the game runs dates the next
    /// daily claim in the new zone.
    /// </summary>
    public static DateTime LocalNow => Runtime.Active?.State<SetClockOf>().Read?.Invoke() ?? FreshLocalNow();

    private static DateTime FreshLocalNow()
    {
        TimeZoneInfo.ClearCachedData();
        return DateTime.Now;
    }

    public static int From(DateTime date) => date.Year % 100 * 10000 + date.Month * 100 + date.Day;

    public static int Today() => From(LocalNow);

    /// <summary>Makes the current runtime's profile read another clock.</summary>
    internal static void SetClock(Func<DateTime> clock) => Runtime.Current.State<SetClockOf>().Read = clock;

    /// <summary>The clock a test set for one runtime.</summary>
    private sealed class SetClockOf
    {
        public Func<DateTime>? Read;
    }
}
