using System.Globalization;
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.OS;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI.Shop;

namespace Korvalis.UI.Menu;

/// <summary>
/// The controller of the "Menu" scene: the hub between start-up and play. It shows the Gems
/// and gold, starts the current level or the event level, switches to level selection and
/// back behind the scene mask, opens the shop, daily bonus and credits popups, pays Gems for a
/// watched video, and hosts the sliding options panel. It owns the menu's back key and the
/// counting animation of the currency labels.
/// </summary>
public sealed partial class MenuScene : Behaviour
{
    public const string SceneName = "Menu";
    public const string GameSceneName = "Game";
    public const string LogoSceneName = "Logo";

    /// <summary>Preference key of the sound switch: 1 on, 0 off.</summary>
    public const string PrefSound = "sound";

    /// <summary>How far a press over the open options panel must travel down to close it, in world units.</summary>
    public const float SwipeCloseDistance = 1f;

    public GameObject touchBlock = null!;
    public SceneMask sceneMask = null!;
    public GameObject mainMenu = null!;
    public GameObject levelMenu = null!;
    public GameObject options = null!;
    public UIMyLevels myLevels = null!;
    public UILabel cashLabel = null!;
    public UILabel goldLabel = null!;
    public GameObject cashObj = null!;
    public GameObject goldObj = null!;

    private bool m_IsOpenOptions;
    private bool m_IsTouched;
    private Vector2 m_LastTouchPos;
    private PurchaseNotifier? m_Notifier;

    /// <summary>Whether the options panel is in.</summary>
    public bool IsOpenOptions => m_IsOpenOptions;

    protected override void Start()
    {
        sceneMask.GameObject.SetActive(true);
        mainMenu.SetActive(true);
        levelMenu.SetActive(false);
        sceneMask.Open(1f, static () => { });
        SimplePool.Purge();

        var app = AppManager.Instance!;
        Label(options, "version").Text = string.Format(CultureInfo.InvariantCulture, "Client Version - v{0}", Application.Version);
        Log.Info("cash:" + app.Cash.ToString(CultureInfo.InvariantCulture) + " gold:" + app.Gold.ToString(CultureInfo.InvariantCulture));
        cashLabel.Text = app.Cash.ToString(CultureInfo.InvariantCulture);
        goldLabel.Text = app.Gold.ToString(CultureInfo.InvariantCulture);

        LoadOptionToggle();
        PaintGhostSwitch();
        m_IsOpenOptions = false;
        m_IsTouched = false;
        app.SelectLevelType = LevelType.Normal;
        SoundManager.Instance!.IsOnSound = PlayerPrefs.GetInt(PrefSound, 1) > 0;
        m_Notifier = PurchaseNotifier.Instance!;
        m_Notifier.AddListener(PurchaseDone);
        AdsManager.Instance!.LoadAllAds();

        // Entries left on the stack belong to popups that died with the previous scene.
        if (UIPopupBase.PopupCount > 0)
            UIPopupBase.ForgetAll();
        if (!app.IsGPGSLogin())
            PaintGpgs(Grey);

        while (app.TakeProfileNotice() is { } notice)
            UIPopupBase.SimpleNotice(notice, "NOTICE");
        ShowCustomReturn();
        // Back from watching a run listed on the leaderboard: the leaderboard again.
        if (UI.Social.UIPopupLeaderboard.TakeReopen())
            PlatformManager.Instance?.ShowLeaderboardUI();
    }

    /// <summary>Back from a world level: the WORLD tab; from a level of the player's or the editor: the My levels tab; a share code that could not be played: why.</summary>
    private void ShowCustomReturn()
    {
        if (CustomPlay.ShowWorld)
        {
            CustomPlay.ShowWorld = false;
            mainMenu.SetActive(false);
            levelMenu.SetActive(true);
            myLevels.ShowWorld();
        }
        if (CustomPlay.ShowMyLevels)
        {
            CustomPlay.ShowMyLevels = false;
            mainMenu.SetActive(false);
            levelMenu.SetActive(true);
            myLevels.ShowTab(mine: true);
        }
        if (CustomPlay.Notice is { } codeNotice)
        {
            CustomPlay.Notice = null;
            UIPopupBase.SimpleNotice(codeNotice, "ERROR");
        }
    }

    /// <summary>A menu that is gone must not be asked to count any more.</summary>
    protected override void OnDestroy()
    {
        if (m_Notifier is { IsDestroyed: false })
            m_Notifier.RemoveListener(PurchaseDone);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !SceneMask.AnyCovering)
            OnBackKey();
        if (m_IsOpenOptions)
            TrackSwipe();
    }

    /// <summary>
    /// Level selection goes back to the main menu, an open options panel closes, and the bare
    /// main menu asks whether to quit. While popups are open they take the key themselves.
    /// </summary>
    private void OnBackKey()
    {
        if (UIPopupBase.PopupCount > 0 || myLevels.RenameTakesKeys)
            return;
        if (levelMenu.ActiveSelf)
            OnClickGoMenu();
        else if (m_IsOpenOptions)
            CloseOptions();
        else
            UIPopupBase.SimpleNotice("Exit the game?", "NOTICE", ExitGame);
    }

    /// <summary>Signs out of the cloud backend and ends the program.</summary>
    private static void ExitGame()
    {
        CloudApp.DefaultInstance.Auth.SignOut();
        OsBridge.Current.Quit();
    }

    /// <summary>A press over the open options panel that travels down far enough closes it.</summary>
    private void TrackSwipe()
    {
        if (Input.GetMouseButtonDown(0))
        {
            m_IsTouched = true;
            var p = Util.GetMousePosition();
            m_LastTouchPos = new Vector2(p.X, p.Y);
        }
        else if (m_IsTouched && Input.GetMouseButtonUp(0))
        {
            m_IsTouched = false;
            if (m_LastTouchPos.Y - Util.GetMousePosition().Y > SwipeCloseDistance)
                CloseOptions();
        }
    }

    private static void LogEvent(string name) => CloudApp.DefaultInstance.Analytics.LogEvent(name);

    private static UILabel Label(GameObject parent, string path) =>
        parent.Transform.Find(path)?.GameObject.GetComponent<UILabel>() ?? throw new InvalidOperationException("The menu has no label " + path + ".");
}
