using Korvalis.Desktop.OS;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;

namespace Korvalis.Desktop.Tests.OS;

/// <summary>The desktop bridge over stand-in clipboard and opener functions; the real ones run in the window tests.</summary>
public sealed class SdlOsBridgeTests
{
    private readonly List<string> m_Clipboard = [];
    private readonly List<string> m_Opened = [];

    private SdlOsBridge Bridge(string? clipboardError = null, string? openError = null) => new(
        text =>
        {
            m_Clipboard.Add(text);
            return clipboardError;
        },
        address =>
        {
            m_Opened.Add(address);
            return openError;
        });

    [Fact]
    public void Only_allowed_addresses_reach_the_desktop_s_handler()
    {
        using var host = new HeadlessHost();
        var bridge = Bridge();
        Assert.True(bridge.OpenUrl("https://korvalis.example.com/privacy"));
        Assert.True(bridge.OpenUrl("market://details?id=com.korvalis.game"));
        Assert.False(bridge.OpenUrl("file:///home"));
        Assert.False(bridge.OpenUrl("https://example.com/ ; xterm"));
        Assert.Equal(["https://korvalis.example.com/privacy", "market://details?id=com.korvalis.game"], m_Opened);
    }

    [Fact]
    public void Failures_of_the_clipboard_and_the_handler_are_reported_and_logged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var bridge = Bridge(clipboardError: "no clipboard", openError: "no handler");

        Assert.False(bridge.Share("Subject", "Body"));
        Assert.False(bridge.OpenUrl("https://example.com"));
        Assert.Equal(["Subject\nBody"], m_Clipboard);
        Assert.Contains("The invitation could not be put on the clipboard: no clipboard", log.Messages);
        Assert.Contains("The desktop could not open the address: no handler", log.Messages);
        Assert.True(Bridge().Share("Subject", "Body"));
    }
}
