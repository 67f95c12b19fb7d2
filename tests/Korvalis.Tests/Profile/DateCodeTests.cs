using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

/// <summary>The date taken from the device's own clock and time zone, with no test clock set.</summary>
public sealed class DateCodeTests
{
    [Fact]
    public void The_date_follows_a_change_of_time_zone_made_while_the_game_runs()
    {
        string? saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // Fourteen hours ahead of and twelve behind UTC: the two local dates always differ.
            foreach (string zone in new[] { "Pacific/Kiritimati", "Etc/GMT+12", "Pacific/Kiritimati" })
            {
                Environment.SetEnvironmentVariable("TZ", zone);
                var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UtcNow, TimeZoneInfo.FindSystemTimeZoneById(zone));
                Assert.Equal(DateCode.From(local), DateCode.Today());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
