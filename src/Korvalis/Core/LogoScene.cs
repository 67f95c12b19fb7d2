using System.Collections;
using System.Globalization;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Platform.Ads;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.UI;

namespace Korvalis.Core;

/// <summary>
/// The start-up sequence of the "Logo" scene: loads the stage tables, shows the logo, signs
/// the player in when sign-in is enabled, makes the four start-up reads and goes on to the
/// main menu.
/// </summary>
/// <remarks>
/// Until a scene "Menu" exists, the sequence ends by starting the Game scene on the profile's
/// current level, as the menu's Play would. What the player must see before going on (damaged
/// stage tables; without a menu, a profile started anew) is shown here and waits for the player
/// to close it.
/// </remarks>
public sealed class LogoScene : Behaviour
{
    public const string MenuSceneName = "Menu";

    public const float HiddenSeconds = 0.5f;
    public const float FadeInSeconds = 1.5f;
    public const float ShowSeconds = 2f;
    public const float FadeOutSeconds = 1.5f;

    /// <summary>The sprite that shows the logo.</summary>
    public UIWidget? logo;

    private readonly List<UIPopupBase> m_Notices = [];

    protected override void Start()
    {
        var data = DataManager.Instance!;
        if (data.LoadError is { } error)
            ShowNotice(error, "ERROR");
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

        bool hasMenu = SceneManager.SceneNames.Contains(MenuSceneName);
        // The menu tells the player about a profile started anew; without one, it is told here.
        if (!hasMenu && app.TakeProfileNotice() is { } notice)
            ShowNotice(notice, "NOTICE");
        while (m_Notices.Exists(static p => UIPopupBase.listPopup.Contains(p)))
            yield return null;
        ChangeScene();
    }

    private void ChangeScene()
    {
        if (SceneManager.SceneNames.Contains(MenuSceneName))
        {
            SceneManager.LoadScene(MenuSceneName);
            return;
        }
        var app = AppManager.Instance!;
        Log.Info("There is no main menu yet; starting level " + app.CurrentLevel.ToString(CultureInfo.InvariantCulture) + " as its Play would.");
        SoundManager.Instance!.IsOnSound = PlayerPrefs.GetInt("sound", 1) > 0;
        app.SelectLevelType = LevelType.Normal;
        app.SelectLevel(app.CurrentLevel);
        SceneManager.LoadScene(GameScene.Name);
    }

    private void ShowNotice(string text, string title)
    {
        UIPopupBase.SimpleNotice(text, title);
        if (UIPopupBase.CurrentPopup() is { } popup && !m_Notices.Contains(popup))
            m_Notices.Add(popup);
    }
}
