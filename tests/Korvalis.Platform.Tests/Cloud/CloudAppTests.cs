/*
 * Starts the cloud backend on a defaults file that is cut-off JSON or empty, and checks that it
 * logs an error and still stores and reads values.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Tests.Cloud;

public sealed class CloudAppTests
{
    [Theory]
    [InlineData("{\"settings\": {\"init_gold\": 300")]
    [InlineData("")]
    public async Task Damaged_defaults_are_logged_and_the_backend_starts_with_what_it_holds(string defaults)
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(PlatformOptions.DataDir, "defaults.json");
        File.WriteAllText(file, defaults);
        // Set before DefaultInstance is first used, as is the log capture, so the failed seeding
        // is seen.
        PlatformOptions.DefaultsFile = file;
        using var log = Log.Capture();

        var app = CloudApp.DefaultInstance;
        await app.Database.WriteAsync("settings/init_gold", 300);

        // Converted first, so the check does not depend on the number type the database returns.
        Assert.Equal(300L, Convert.ToInt64((await app.Database.ReadAsync("settings/init_gold")).Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The remote configuration defaults could not be seeded: ", StringComparison.Ordinal));
    }
}
