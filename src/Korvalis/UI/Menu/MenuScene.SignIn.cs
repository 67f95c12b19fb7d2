/*
 * Runs the sign-in switch through callbacks: a tap either asks before signing out or starts a
 * login whose result arrives in OnLogin. There the stored login flag and the switch colour change
 * together. After a success the profile is saved at once, or the player chooses when the result
 * reports existing data.
 */
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Scenes;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The games-service sign-in switch of the options panel.</summary>
public sealed partial class MenuScene
{
    public const string ServerDataNotice = "Server data will be downloaded to the device.";

    /// <summary>Signs out after a confirmation, or signs in and then keeps or downloads the profile.</summary>
    public void OnClickGPGSLogin()
    {
        var app = AppManager.Instance!;
        if (app.IsGPGSLogin())
        {
            UIPopupBase.SimpleNotice("Log out?", "NOTICE", () =>
            {
                PlatformManager.Instance!.LogoutGPGS();
                app.SetEnableGPGSLogin(false);
                PaintGpgs(Grey);
            });
            return;
        }
        // Stays set until OnLogin clears it, so the flag depends on LoginGPGS calling back after a
        // failure too.
        app.ShowProgress = true;
        PlatformManager.Instance!.LoginGPGS(OnLogin);
    }

    private void OnLogin(LoginResult result)
    {
        var app = AppManager.Instance!;
        app.ShowProgress = false;
        if (!result.isSuccess)
        {
            UIPopupBase.SimpleNotice("Login failed.", "NOTICE");
            PaintGpgs(Grey);
            app.SetEnableGPGSLogin(false);
            return;
        }
        app.SetEnableGPGSLogin(true);
        PaintGpgs(White);
        if (!result.alreadyHasData)
        {
            app.SaveUserData(true);
            return;
        }
        var popup = UIPopupBase.Push("ui_popup_common_ok");
        // Without the popup the login stands, but nothing is saved or reloaded here.
        if (popup is null)
            return;
        popup.PopupTitle = "NOTICE";
        popup.PopupText = ServerDataNotice;
        popup.onPopupMessage = p =>
        {
            UIPopupBase.Pop(p);
            // Ok loads the Logo scene without saving first; any other answer stays signed in and
            // saves the current profile.
            if (p.popupParam.msg == UIPopupMsg.Ok)
                SceneManager.LoadScene(LogoSceneName);
            else
                AppManager.Instance!.SaveUserData(true);
        };
    }

    /// <summary>Colours the sign-in switch: its sprite, its button's normal colour and its icon.</summary>
    private void PaintGpgs(Color color) => Paint(options.Transform.Find("buttons/gpgs")!.GameObject, color);
}
