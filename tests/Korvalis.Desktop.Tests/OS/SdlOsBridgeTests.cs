/*
 * Tests which addresses SdlOsBridge hands on, and how it reports and logs the outcome. Bridge
 * builds one over two functions that record their input in lists and return a chosen error text,
 * so nothing reaches the real desktop.
 */
using Korvalis.Desktop.OS;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Platform.OS;

namespace Korvalis.Desktop.Tests.OS;

/// <summary>The desktop bridge over stand-in clipboard and opener functions; the real ones run in the window tests.</summary>
public sealed class SdlOsBridgeTests
{
    private readonly List<string> m_Clipboard = [];
    private readonly List<string> m_Opened = [];

    /// <summary>
    /// A null error stands for success and a text for failure. The input is recorded in both cases,
    /// so a failed attempt can still be seen in the lists.
    /// </summary>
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
    public void Only_the_normalised_form_of_allowed_addresses_reaches_the_desktop_s_handler_and_a_handover_is_not_called_opened()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var bridge = Bridge();
        Assert.Equal(OpenResult.Unknown, bridge.OpenUrl("https://Korvalis.Example.com/privacy"));
        Assert.Equal(OpenResult.Unknown, bridge.OpenUrl("market://details?id=com.korvalis.game"));
        Assert.Equal(OpenResult.Refused, bridge.OpenUrl("file:///home"));
        Assert.Equal(OpenResult.Refused, bridge.OpenUrl("https://example.com/ ; xterm"));
        // Only the two accepted addresses arrive, in call order and with the host in lower case;
        // the refused ones never reach the opener.
        Assert.Equal(["https://korvalis.example.com/privacy", "market://details?id=com.korvalis.game"], m_Opened);
        // Two refusals and two handovers with an unknown outcome give two messages of each kind.
        Assert.Equal(2, log.Messages.Count(m => m.Contains("was not opened", StringComparison.Ordinal)));
        Assert.Equal(2, log.Messages.Count(m => m.Contains("is not known", StringComparison.Ordinal)));
        Assert.False(bridge.OpensStorePages);
    }

    [Fact]
    public void Failures_of_the_clipboard_and_the_handler_are_reported_and_logged()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var bridge = Bridge(clipboardError: "no clipboard", openError: "no handler");

        Assert.False(bridge.Share("Subject", "Body"));
        Assert.Equal(OpenResult.Failed, bridge.OpenUrl("https://example.com"));
        Assert.Equal(["Subject\nBody"], m_Clipboard);
        Assert.Contains("The invitation could not be put on the clipboard: no clipboard", log.Messages);
        Assert.Contains("The desktop could not open the address: no handler", log.Messages);
        // A second bridge without errors shows that the false result above came from the
        // clipboard's error.
        Assert.True(Bridge().Share("Subject", "Body"));
    }
}
