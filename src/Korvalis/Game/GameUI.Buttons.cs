using Korvalis.Engine.Scenes;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI;

namespace Korvalis.Game;

/// <summary>The buttons of the HUD's screens.</summary>
public sealed partial class GameUI
{
    public const string MenuScene = "Menu";

    /// <summary>Pauses play, except while the result screen is shown.</summary>
    public void OnClickPause()
    {
        if (resultUI.ActiveSelf)
            return;
        SoundManager.Instance?.PlayBtnPositive();
        ActivePause(true);
    }

    public void OnClickResume()
    {
        SoundManager.Instance?.PlayBtnPositive();
        ActivePause(false);
    }

    /// <summary>Pays the retry price and continues the failed level; without enough gold nothing changes.</summary>
    public void OnClickRetry()
    {
        LogLevelEvent("click_retry");
        SoundManager.Instance?.PlayBtnPositive();
        var app = AppManager.Instance!;
        int cost = RetryCost;
        if (app.Gold < cost)
        {
            UIPopupBase.SimpleNotice("Not enough gold.", "ERROR");
            return;
        }
        if (cost > 0)
        {
            app.UseGold(cost);
            StartCoroutine(GoldCounter());
        }
        m_RetryCount++;
        PlayRecord.Retried();
        touchBlock.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            failedUI.SetActive(false);
            GameManager.Instance?.Retry();
        });
    }

    /// <summary>Selects the next level and plays it, first showing an interstitial on reaching a newly unlocked 6, 11, 16, ….</summary>
    public void OnClickNext()
    {
        LogEvent("game_play");
        SoundManager.Instance?.PlayBtnPositive();
        var app = AppManager.Instance!;
        int previous = app.GetSelectLevel();
        int level = previous + 1;
        if (app.GetOpenLevel() < level)
        {
            UIPopupBase.SimpleNotice("It'll update soon.", "NOTICE");
            return;
        }
        app.SelectLevel(level);
        if (!app.IsRemoveAds() && level % 5 == 1 && previous != 0 && level == app.CurrentLevel)
        {
            touchBlock.SetActive(true);
            AdsManager.Instance!.InterstitialShow(Replay);
            return;
        }
        Replay();
    }

    public void OnClickReplay()
    {
        SoundManager.Instance?.PlayBtnPositive();
        AdsManager.Instance!.InterstitialShow(Replay);
    }

    /// <summary>Plays a rewarded video that pays the clear reward a second time.</summary>
    public void OnClickAds()
    {
        LogEvent("click_play_double_reward");
        SoundManager.Instance?.PlayBtnPositive();
        AdsManager.Instance!.RewardBasedVideoShow(
            () => AppManager.Instance?.AddGold(m_StarCount * AppManager.Instance.GetClearRewardGold()),
            () => StartCoroutine(RewardCountUp()));
    }

    /// <summary>Starts the selected level again behind the scene mask, as a new run: its result and the gems it collects are its own.</summary>
    public void Replay()
    {
        LogEvent("game_replay");
        m_StarCount = 3;
        m_ResultKept = false;
        SetCollectedCash(0);
        ActivePause(false);
        var game = GameManager.Instance;
        game?.FadeoutAllBalls();
        game?.RemoveAllItems();
        touchBlock.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            resultUI.SetActive(false);
            GameManager.Instance?.Replay();
        });
    }

    /// <summary>Leaves for the main menu behind the scene mask.</summary>
    public void OnClickHome()
    {
        SoundManager.Instance?.PlayBtnPositive();
        ActivePause(false);
        var game = GameManager.Instance;
        game?.FadeoutAllBalls();
        game?.RemoveAllItems();
        touchBlock.SetActive(true);
        sceneMask.Close(0f, () =>
        {
            if (m_IsCustomMode)
                LeaveCustom();
            else
                SceneManager.LoadScene(MenuScene);
        });
    }
}
