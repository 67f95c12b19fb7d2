/*
 * Follows an invitation from the share call on the OS bridge, through the notice popup that
 * repeats the text, to the callback. The callback has three conditions: the notice is closed, the
 * app has the focus, and half a second has passed. The constructor registers the popup templates
 * and sets the share link first, because Invites relies on both. The test framework builds a new
 * instance for each test, so the host and the call count start fresh.
 */
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Platform.OS;
using Korvalis.Services;
using Korvalis.Templates;
using Korvalis.UI;

namespace Korvalis.Tests.Services;

public sealed class NativeManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private int m_Calls;

    public NativeManagerTests()
    {
        PopupTemplates.Register();
        BuildSettings.Override("ShareLink", "https://share.example/k");
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Ends with the link set in the constructor, so the two have to change together.
    /// </summary>
    private const string Invitation = "Best classic and simple brick game. \n\nhttps://share.example/k";

    [Fact]
    public void The_invitation_goes_to_the_clipboard_and_the_callback_waits_for_the_closed_notice_and_the_focus()
    {
        var bridge = Assert.IsType<RecordingOsBridge>(OsBridge.Current);
        NativeManager.Instance!.Invites(() => m_Calls++);

        Assert.Equal([new SharedText("Let's play Korvalis!", Invitation)], bridge.Shared);
        var notice = UIPopupBase.CurrentPopup()!;
        Assert.Equal("Invite your friends.", notice.PopupTitle);
        Assert.Equal(NativeManager.CopiedText + "\n\n" + Invitation, notice.PopupText);

        m_Host.RunSeconds(2f);
        Assert.Equal(0, m_Calls);
        // The focus goes before the notice closes, so afterwards the focus is the only condition
        // left open.
        m_Host.Runtime.NotifyFocus(false);
        notice.OnPopupOk();
        m_Host.RunSeconds(1f);
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.Equal(0, m_Calls);

        m_Host.Runtime.NotifyFocus(true);
        m_Host.RunFrames(2);
        Assert.Equal(1, m_Calls);
        // Another second of frames would expose a repeated call.
        m_Host.RunSeconds(1f);
        Assert.Equal(1, m_Calls);
    }

    [Fact]
    public void A_notice_closed_at_once_still_leaves_the_share_sheet_its_half_second()
    {
        NativeManager.Instance!.Invites(() => m_Calls++);
        // The three runs of 0.2 s straddle the half second: at 0.4 s the callback is still held
        // back, at 0.6 s it has run.
        m_Host.RunSeconds(0.2f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        m_Host.RunSeconds(0.2f);
        Assert.Equal(0, UIPopupBase.PopupCount);
        Assert.Equal(0, m_Calls);
        m_Host.RunSeconds(0.2f);
        Assert.Equal(1, m_Calls);
    }

    [Fact]
    public void Without_a_clipboard_the_notice_asks_the_player_to_copy_the_text_and_an_invitation_without_callback_ends_quietly()
    {
        // Share returns false here, which makes the notice use the text for a failed copy.
        OsBridge.Current = new NoClipboard();
        NativeManager.Instance!.Invites(null);
        var notice = UIPopupBase.CurrentPopup()!;
        Assert.Equal(NativeManager.NotCopiedText + "\n\n" + Invitation, notice.PopupText);
        m_Host.RunSeconds(0.2f);
        notice.OnPopupCancel();
        m_Host.RunSeconds(1f);
        Assert.Equal(0, UIPopupBase.PopupCount);

        NativeManager.Instance.Invites(() => m_Calls++);
        m_Host.RunSeconds(0.2f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        m_Host.RunSeconds(1f);
        Assert.Equal(1, m_Calls);
    }

    private sealed class NoClipboard : IOsBridge
    {
        public bool Share(string subject, string text) => false;

        public bool OpensStorePages => false;

        public OpenResult OpenUrl(string address) => OpenResult.Failed;

        public void Quit()
        {
        }
    }
}
