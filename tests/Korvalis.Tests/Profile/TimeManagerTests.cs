/*
 * Covers the TimeManager clock, its time scale and its Unix timestamps. The host supplies the
 * local time, starting from a fixed date, so elapsed time is made by moving m_Host.Today.
 * TimeManager keeps the requested scale apart from the engine's Time.TimeScale, and the tests
 * compare the two.
 */
using Korvalis.Engine.Timing;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class TimeManagerTests : IDisposable
{
    private readonly ProfileHost m_Host = new(today: new DateTime(2020, 6, 1, 8, 0, 0));

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_clock_starts_at_local_time_and_advances_with_it_from_a_server_time()
    {
        var clock = TimeManager.Instance!;
        Assert.Equal(m_Host.Today, clock.Now);

        clock.SetServerTimeNow(new DateTime(2030, 1, 1));
        // The server time is kept as an offset from local time, so 90 minutes here become 01:30
        // there.
        m_Host.Today = m_Host.Today.AddMinutes(90);
        Assert.Equal(new DateTime(2030, 1, 1, 1, 30, 0), clock.Now);
    }

    [Fact]
    public void The_time_scale_is_clamped_and_held_back_while_paused()
    {
        var clock = TimeManager.Instance!;
        clock.SetTimeScale(150);
        Assert.Equal((100f, 100f), (clock.TimeScale, Time.TimeScale));

        clock.TimePause();
        clock.SetTimeScale(2);
        // The new scale is remembered while the engine stays at 0, and resuming applies it.
        Assert.Equal((2f, 0f, 0f), (clock.TimeScale, Time.TimeScale, clock.UnscaledDeletaTime));
        clock.TimeResume();
        Assert.Equal(2f, Time.TimeScale);

        clock.TimeScale = -3;
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// Truncation goes toward zero, so 0.9 seconds before 1970 gives 0 and not -1. The times are
    /// parsed as local, yet the expected numbers hold in any time zone, because the clock reading
    /// is counted as it stands.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.000", 0)]
    [InlineData("1970-01-01T00:00:01.900", 1)]
    [InlineData("1969-12-31T23:59:59.100", 0)]
    [InlineData("1969-12-31T23:59:58.000", -2)]
    [InlineData("2019-03-05T00:00:00.000", 1551744000)]
    public void Unix_timestamps_count_whole_seconds_truncated_toward_zero_without_time_zones(string at, long expected)
    {
        var local = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeLocal);
        Assert.Equal(expected, TimeManager.GetUnixTimestamp(local));
    }

    /// <summary>
    /// A range check alone is not enough, since comparisons with NaN are false. The old scale must
    /// survive through the method, the property and a pause.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_time_scale_that_is_not_a_number_is_refused_and_resuming_still_works(float scale)
    {
        var clock = TimeManager.Instance!;
        clock.SetTimeScale(2);
        clock.SetTimeScale(scale);
        clock.TimeScale = scale;
        Assert.Equal((2f, 2f), (clock.TimeScale, Time.TimeScale));

        clock.TimePause();
        clock.SetTimeScale(scale);
        clock.TimeResume();
        Assert.Equal(2f, Time.TimeScale);
        m_Host.Host.RunFrames(2);
    }
}
