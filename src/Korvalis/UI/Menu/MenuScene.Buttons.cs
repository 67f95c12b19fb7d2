using System.Collections;
using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Scenes;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Menu;

/// <summary>The main menu's buttons: play, level selection, the event level, the video for Gems.</summary>
public sealed partial class MenuScene
{
    /// <summary>The notice of RANKING and AWARDS before sign-in; its OK signs in.</summary>
    public const string SignInNeeded = "Sign in to see the rankings and awards.\nOK signs in now, as SIGN IN in the options (the gear) does.";

    /// <summary>Plays the current level, first showing an interstitial on levels 6, 11, 16, … unless ads are removed.</summary>
    public void OnClickPlay()
    {
        LogEvent("click_play");
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        var app = AppManager.Instance!;
        int level = app.CurrentLevel;
        app.SelectLevel(level);
        touchBlock.SetActive(true);
        var ads = AdsManager.Instance!;
        if (!app.IsRemoveAds() && ads.IsInterstitialLoaded && level != 1 && level % 5 == 1)
        {
            ads.InterstitialShow(StartPlay);
            return;
        }
        StartPlay();
    }

    /// <summary>Loads the Game scene on the selected level behind the mask, unless every open level has been cleared.</summary>
    private void StartPlay()
    {
        var app = AppManager.Instance!;
        if (app.GetOpenLevel() < app.CurrentLevel)
        {
            touchBlock.SetActive(false);
            UIPopupBase.SimpleNotice("It'll update soon.", "NOTICE");
            return;
        }
        LogEvent("game_play");
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            touchBlock.SetActive(false);
            app.SelectLevelType = LevelType.Normal;
            SceneManager.LoadScene(GameSceneName);
        });
    }

    /// <summary>Switches to level selection behind the mask and scrolls it to the current level.</summary>
    public void OnClickLevel()
    {
        LogEvent("click_level");
        SoundManager.Instance?.PlayBtnPositive();
        ShowLevelMenu(() => StartCoroutine(ShowLevels()));
    }

    /// <summary>Closes the mask over the main menu and puts level selection in its place; <paramref name="shown"/> then opens the mask again.</summary>
    private void ShowLevelMenu(Action shown)
    {
        CloseOptions();
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            touchBlock.SetActive(false);
            mainMenu.SetActive(false);
            levelMenu.SetActive(true);
            shown();
        });
    }

    private IEnumerator ShowLevels()
    {
        var level = levelMenu.GetComponent<UILevel>()!;
        while (!level.InitDone)
            yield return null;
        level.InitPosition();
        sceneMask.Open(0f, static () => { });
    }

    /// <summary>Goes back from level selection to the main menu behind the mask.</summary>
    public void OnClickGoMenu()
    {
        SoundManager.Instance?.PlayBtnNegative();
        touchBlock.SetActive(true);
        sceneMask.GameObject.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            touchBlock.SetActive(false);
            mainMenu.SetActive(true);
            levelMenu.SetActive(false);
            sceneMask.Open(0f, static () => { });
        });
    }

    /// <summary>
    /// Plays the event level after an interstitial, whatever the ads setting; without a video
    /// ready at this moment the event level drops no items.
    /// </summary>
    public void OnClickEvent()
    {
        LogEvent("click_event");
        SoundManager.Instance?.PlayBtnPositive();
        var app = AppManager.Instance!;
        var ads = AdsManager.Instance!;
        app.EventNoCash = !ads.IsVideoLoaded;
        app.SelectLevelType = LevelType.Event;
        app.SelectLevel(app.GetGameSetting().eventLevel);
        ads.InterstitialShow(() =>
        {
            if (app.SelectLevelType != LevelType.Event)
                return;
            touchBlock.SetActive(true);
            sceneMask.GameObject.SetActive(true);
            sceneMask.Close(0f, () =>
            {
                touchBlock.SetActive(false);
                SceneManager.LoadScene(GameSceneName);
            });
        });
    }

    /// <summary>Plays a rewarded video that pays Gems; the reward notice shows when it closes, earned or not.</summary>
    public void OnClickAds()
    {
        LogEvent("click_reward_ads");
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        var app = AppManager.Instance!;
        AdsManager.Instance!.RewardBasedVideoShow(
            () =>
            {
                app.AddCash(app.GetRewardAdsCash());
                StartCoroutine(UpdateCashAndGold());
            },
            () =>
            {
                SoundManager.Instance?.PlayReward();
                StartCoroutine(ShowRewardNotice());
            });
    }

    private static IEnumerator ShowRewardNotice()
    {
        yield return new WaitForEndOfFrame();
        string text = AppManager.Instance!.GetRewardAdsCash().ToString(CultureInfo.InvariantCulture) + "Gems.";
        UIPopupBase.SimpleNotice(text, "REWARD");
    }

    /// <summary>Opens the games service's leaderboard; without sign-in a notice says so and offers it.</summary>
    public void OnClickRank()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (AppManager.Instance!.IsGPGSLogin())
            PlatformManager.Instance!.ShowLeaderboardUI();
        else
            UIPopupBase.SimpleNotice(SignInNeeded, "NOTICE", OnClickGPGSLogin);
    }

    /// <summary>Opens the games service's achievements; without sign-in a notice says so and offers it.</summary>
    public void OnClickAchievement()
    {
        SoundManager.Instance?.PlayBtnPositive();
        if (AppManager.Instance!.IsGPGSLogin())
            PlatformManager.Instance!.ShowAchievementsUI();
        else
            UIPopupBase.SimpleNotice(SignInNeeded, "NOTICE", OnClickGPGSLogin);
    }
}
