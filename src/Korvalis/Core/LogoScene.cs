using System.Collections;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Core;

/// <summary>
/// The start-up sequence of the "Logo" scene: loads the stage tables, shows the logo, signs
/// the player in when sign-in is enabled, makes the four start-up reads and goes on to the
/// main menu.
/// </summary>
/// <remarks>
/// Damaged stage tables are shown to the player at once, and the sequence waits for the notice
/// to be closed before it leaves the scene. A profile started anew in place of a damaged file is
/// left for the menu to tell.
/// </remarks>
public sealed class LogoScene : Behaviour
{
    public const float HiddenSeconds = 0.5f;
    public const float FadeInSeconds = 1.5f;
    public const float ShowSeconds = 2f;
    public const float FadeOutSeconds = 1.5f;

    /// <summary>The sprite that shows the logo.</summary>
    public UIWidget? logo;

    private UIPopupBase? m_Notice;

    protected override void Start()
    {
        var data = DataManager.Instance!;
        if (data.LoadError is { } error)
        {
            UIPopupBase.SimpleNotice(error, "ERROR");
            m_Notice = UIPopupBase.CurrentPopup();
        }
        StartCoroutine(LogoFadeIn());
        AdsSettings.ConfigureNetworks();
        AdNetworks.Video.Initialize(BuildSettings.Get(AdsSettings.VideoGameIdKey), testMode: false);
    }

    private IEnumerator LogoFadeIn()
    {
        Log.Info("LogoFadeIn");
        if (logo is not null)
            logo.Alpha = 0f;
        yield return new WaitForSeconds(HiddenSeconds);
        logo?.TweenAlpha(1f, FadeInSeconds);
        yield return new WaitForSeconds(ShowSeconds);

        var app = AppManager.Instance!;
        bool next = true;
        if (app.IsGPGSLogin())
        {
            next = false;
            Log.Info("GPGS Logged in.");
            PlatformManager.Instance!.LoginGPGS(result =>
            {
                if (!result.isSuccess)
                    app.SetEnableGPGSLogin(false);
                next = true;
            });
            while (!next)
                yield return null;
        }

        logo?.TweenAlpha(0f, FadeOutSeconds);
        yield return new WaitForSeconds(FadeOutSeconds);

        var reads = StartupReads.Run(app);
        while (reads.MoveNext())
            yield return reads.Current;

        while (m_Notice is not null && UIPopupBase.listPopup.Contains(m_Notice))
            yield return null;
        ChangeScene();
    }

    private static void ChangeScene() => SceneManager.LoadScene(MenuScene.SceneName);
}
