using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Remote;

namespace Korvalis.Platform.Tests.Remote;

public sealed class CloudBackendChoiceTests
{
    [Theory]
    [InlineData(null, null, PlatformOptions.EmbeddedBackend, false)]
    [InlineData("", "http://127.0.0.1:5080", PlatformOptions.EmbeddedBackend, false)]
    [InlineData("embedded", "http://127.0.0.1:5080", PlatformOptions.EmbeddedBackend, false)]
    [InlineData("server", "https://play.example.com/", PlatformOptions.ServerBackend, false)]
    [InlineData("server", "", PlatformOptions.EmbeddedBackend, true)]
    [InlineData("server", "ftp://play.example.com", PlatformOptions.EmbeddedBackend, true)]
    [InlineData("Server", "http://127.0.0.1:5080", PlatformOptions.EmbeddedBackend, true)]
    public void The_settings_choose_the_backend_and_a_choice_that_cannot_work_keeps_the_embedded_one(string? backend, string? url, string chosen, bool logged)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();

        CloudBackendChoice.Apply(backend, url, " ABC234 ");

        Assert.Equal(chosen, PlatformOptions.CloudBackend);
        Assert.Equal("ABC234", PlatformOptions.CloudLinkCode);
        Assert.Equal(logged, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("CloudBackend", StringComparison.Ordinal)));
    }
}
