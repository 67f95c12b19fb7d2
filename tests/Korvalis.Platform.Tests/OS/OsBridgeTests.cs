using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Platform.OS;

namespace Korvalis.Platform.Tests.OS;

public sealed class OsBridgeTests
{
    [Fact]
    public void The_headless_bridge_records_shares_and_addresses_and_ends_the_run_on_quit()
    {
        using var host = new HeadlessHost();
        var bridge = Assert.IsType<RecordingOsBridge>(OsBridge.Current);
        using var log = Log.Capture();

        Assert.True(bridge.Share("subject", "text"));
        Assert.Equal(OpenResult.Opened, OsBridge.Open("https://example.com/privacy"));
        Assert.Equal(OpenResult.Refused, OsBridge.Open("file:///etc/passwd"));
        Assert.Equal(OpenResult.Refused, bridge.OpenUrl("javascript:alert(1)"));
        Assert.False(host.Runtime.QuitRequested);
        bridge.Quit();

        Assert.Equal([new SharedText("subject", "text")], bridge.Shared);
        Assert.Equal(["https://example.com/privacy"], bridge.Opened);
        Assert.Equal(["javascript:alert(1)"], bridge.Refused);
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("was not opened", StringComparison.Ordinal)));
        Assert.Equal(1, bridge.QuitRequests);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void An_installed_bridge_is_forgotten_with_the_host()
    {
        var installed = new RecordingOsBridge();
        using (new HeadlessHost())
        {
            OsBridge.Current = installed;
            Assert.Same(installed, OsBridge.Current);
        }
        using var next = new HeadlessHost();
        Assert.NotSame(installed, OsBridge.Current);
    }
}
