using System.Collections;
using Korvalis.Core;
using Korvalis.Engine.Routines;
using Korvalis.Platform.OS;
using Korvalis.UI;

namespace Korvalis.Services;

/// <summary>
/// The invitation to friends. On the desktop the system's share sheet is the clipboard: the
/// invitation is put there and shown in a notice, and the player is back in the game once
/// the notice is closed and the window has the focus.
/// </summary>
public sealed class NativeManager : Singleton<NativeManager>
{
    public const string InviteSubject = "Let's play Korvalis!";
    public const string InviteLead = "Best classic and simple brick game. ";
    public const string InviteTitle = "Invite your friends.";
    public const string CopiedText = "The invitation is on the clipboard. Paste it to your friends:";
    public const string NotCopiedText = "Copy this invitation and send it to your friends:";

    /// <summary>How long the share sheet is given before the focus is watched, in real seconds.</summary>
    public const float ShareSheetDelay = 0.5f;

    private bool m_IsFocus = true;
    private Action? m_Callback;

    /// <summary>The invitation text: the lead, two line breaks and the share link of the build settings.</summary>
    public static string InviteText => InviteLead + "\n\n" + BuildSettings.Get("ShareLink");

    /// <summary>Whether the app has the input focus.</summary>
    public bool IsFocus => m_IsFocus;

    /// <summary>Shares the invitation; <paramref name="callback"/> (may be null) runs once the player is back in the game.</summary>
    public void Invites(Action? callback)
    {
        m_Callback = callback;
        StartCoroutine(ProcInvites());
    }

    protected override void OnApplicationFocus(bool focused) => m_IsFocus = focused;

    private IEnumerator ProcInvites()
    {
        string text = InviteText;
        bool copied = OsBridge.Current.Share(InviteSubject, text);
        UIPopupBase.SimpleNotice((copied ? CopiedText : NotCopiedText) + "\n\n" + text, InviteTitle);
        var notice = UIPopupBase.CurrentPopup();
        yield return new WaitForSecondsRealtime(ShareSheetDelay);
        yield return new WaitUntil(() => m_IsFocus && (notice is null || !UIPopupBase.listPopup.Contains(notice)));
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
    }
}
