using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Routines;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.Game;

/// <summary>The result of a cleared level, the failure screen, and the counters that animate the rewards.</summary>
public sealed partial class GameUI
{
    /// <summary>Seconds between two steps of the gold counter.</summary>
    public const float GoldStepTime = 0.05f;

    /// <summary>Seconds between two steps of the double-reward count-up.</summary>
    public const float RewardStepTime = 0.03f;

    /// <summary>The result screen's title after a cleared level.</summary>
    public const string ClearTitle = "CLEAR!";

    /// <summary>The result screen's title when the event run has ended.</summary>
    public const string EventResultTitle = "RUN ENDED";

    /// <summary>The result panels: a clear's green header, and the plain one of an ended event run.</summary>
    public const string ClearPanel = "img_panel_result";
    public const string EventResultPanel = "img_panel_pause";

    /// <summary>The height of the result panel with its row of stars.</summary>
    public const float ResultPanelHeight = 760f;

    /// <summary>How far the title of a HUD screen sits below the top edge of its panel.</summary>
    public const float ScreenTitleInset = 40f;

    /// <summary>Where the result's reward sits under the stars.</summary>
    private const float RewardY = 40f;

    /// <summary>How much shorter the panel is without the row of stars; it stays centred, so its content moves up by half.</summary>
    private const float StarRowHeight = 110f;

    /// <summary>
    /// Pays the run that just ended, once: gems on the event level (with the time on the
    /// leaderboard), the clear with stars × gold on a normal one, nothing but its best time on a
    /// level of the player's. Called the moment the session ends, so that leaving before the
    /// result screen shows keeps what was earned.
    /// </summary>
    public void KeepResult()
    {
        // A replay shows a run that was paid when it was played.
        if (m_ResultKept || GameManager.PlayingBack)
            return;
        m_ResultKept = true;
        if (m_IsCustomMode)
        {
            KeepCustomResult();
            return;
        }
        var app = AppManager.Instance!;
        if (m_IsEventMode)
        {
            if (app.IsGPGSLogin())
            {
                // The event board takes a score with the replay that proves it.
                long score = (long)(m_PlayTime * 1000f);
                if (GameManager.Instance?.LastRunFile is { } replay)
                    GamesServices.Current.ReportScore(score, GPGSIds.leaderboard_event_level_leaderboard, replay);
                else
                    GamesServices.Current.ReportScore(score, GPGSIds.leaderboard_event_level_leaderboard);
            }
            app.AddCash(m_CollectCash);
            PlayRecord.LevelCleared(m_Level, 3, m_PlayTime);
            return;
        }
        app.UpdateClearLevel(m_Level, m_StarCount);
        app.AddGold(m_StarCount * app.GetClearRewardGold());
        PlayRecord.LevelCleared(m_Level, m_StarCount, m_PlayTime);
    }

    /// <summary>Shows the result of the run that ended, paying it first unless that was done when it ended.</summary>
    public void GameResult()
    {
        KeepResult();
        m_RetryCount = 0;
        SoundManager.Instance?.PlayClear();
        if (m_IsEventMode)
        {
            ShowResult(eventLevel: true);
            Child(resultUI, "deco/reward/event/time").GetComponent<UILabel>()!.Text = FormatTime(m_PlayTime);
            Child(resultUI, "deco/reward/event/count").GetComponent<UILabel>()!.Text = m_CollectCash.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (m_IsCustomMode)
        {
            ShowCustomResult();
            return;
        }
        ShowResult(eventLevel: false);
        ShowClearTimes();
        AdvButton.IsEnabled = true;
        rewardCoinCount.Text = (m_StarCount * AppManager.Instance!.GetClearRewardGold()).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(RevealStars());
        StartCoroutine(GoldCounter());
    }

    /// <summary>Shows the failure screen with the price of the next retry.</summary>
    public void GameFailed()
    {
        SoundManager.Instance?.PlayFail();
        LogLevelEvent("game_failed");
        failedUI.SetActive(true);
        int cost = RetryCost;
        Child(failedUI, "retry/gold/label").GetComponent<UILabel>()!.Text = cost.ToString(CultureInfo.InvariantCulture);
        // Going on for nothing shows no price.
        Child(failedUI, "retry/gold").SetActive(cost > 0);
    }

    /// <summary>The double-reward button of the result screen.</summary>
    internal UIButton AdvButton => Child(resultUI, "buttons/normal/adv").GetComponent<UIButton>()!;

    /// <summary>
    /// The result screen: the event level is a survival run, so its result is the end of the run,
    /// not a clear, under a plain header, and it earns its time and gems, not stars; a level of
    /// the player's earns no stars either. Only a normal level's clear shows the stars it earned.
    /// </summary>
    private void ShowResult(bool eventLevel)
    {
        Child(resultUI, "title").GetComponent<UILabel>()!.Text = eventLevel ? EventResultTitle : ClearTitle;
        Child(resultUI, "panel").GetComponent<UISprite>()!.SpriteName = eventLevel && m_IsEventMode ? EventResultPanel : ClearPanel;
        Child(resultUI, "stars").SetActive(!eventLevel);
        // Without stars the panel loses their row: the reward comes up under the title and the buttons under the reward.
        float height = eventLevel ? ResultPanelHeight - StarRowHeight : ResultPanelHeight;
        float lift = (ResultPanelHeight - height) / 2f;
        var panel = Child(resultUI, "panel").GetComponent<UISprite>()!;
        panel.SetSize(panel.Width, height);
        Child(resultUI, "title").Transform.LocalPosition = new Vector3(0f, (height / 2f) - ScreenTitleInset, 0f);
        Child(resultUI, "deco").Transform.LocalPosition = new Vector3(0f, RewardY + lift, 0f);
        Child(resultUI, "buttons/event").Transform.LocalPosition = new Vector3(0f, lift, 0f);
        resultUI.SetActive(true);
        Child(resultUI, "deco/reward/event").SetActive(eventLevel);
        Child(resultUI, "buttons/event").SetActive(eventLevel);
        Child(resultUI, "deco/reward/normal").SetActive(!eventLevel);
        Child(resultUI, "buttons/normal").SetActive(!eventLevel);
    }

    /// <summary>After a second, each star held flies in from a half turn and its flash bursts behind it.</summary>
    private IEnumerator RevealStars()
    {
        yield return new WaitForSeconds(1f);
        int count = m_StarCount;
        for (int i = 0; i < count && i < resultStars.Length; i++)
        {
            if (i > 0)
                yield return new WaitForSeconds(0.28f);
            RevealStar(resultStars[i]);
        }
    }

    private static void RevealStar(GameObject slot)
    {
        var star = slot.Transform.Find("star")!;
        var fx = slot.Transform.Find("fx")!;
        float rest = star.LocalRotation;
        star.LocalScale = new Vector3(1.7f);
        star.LocalRotation = TurnedAway(rest);
        star.GameObject.SetActive(true);
        star.TweenScale(1f, 0.5f).SetLink(star.GameObject);
        star.TweenRotate(0f, 0.5f).SetLink(star.GameObject).OnComplete(() => star.LocalRotation = rest);

        var fxWidget = fx.GameObject.GetComponent<UIWidget>()!;
        float startAlpha = fxWidget.Alpha;
        Tweening.Sequence()
            .AppendInterval(0.3f)
            .AppendCallback(() =>
            {
                fxWidget.Alpha = startAlpha;
                fx.GameObject.SetActive(true);
            })
            .Append(fx.TweenScale(1.5f, 0.2f))
            .Append(fxWidget.TweenAlpha(0f, 0.2f))
            .AppendCallback(() => fx.GameObject.SetActive(false))
            .SetLink(slot);
    }

    /// <summary>
    /// The rotation a star starts its reveal from: its rest rotation as a quaternion about z
    /// with the z component replaced by −120 and normalised, nearly half a turn away.
    /// </summary>
    internal static float TurnedAway(float restDegrees)
    {
        float w = MathF.Cos(restDegrees * MathF.PI / 360f);
        return 2f * MathF.Atan2(-120f, w) * 180f / MathF.PI;
    }

    /// <summary>Moves the gold label to the profile's gold: in 40 steps when far, one by one when near.</summary>
    private IEnumerator GoldCounter()
    {
        yield return new WaitForEndOfFrame();
        int shown = int.Parse(goldLabel.Text, CultureInfo.InvariantCulture);
        int target = AppManager.Instance?.Gold ?? shown;
        int direction = target < shown ? -1 : 1;
        int distance = Math.Abs(shown - target);
        int step = distance > 40 ? direction * (distance / 40) : direction;
        var icon = Transform.Find("top/coin/icon")!;
        yield return new WaitForSeconds(GoldStepTime);
        while (shown != target)
        {
            shown += step;
            if ((direction > 0 && shown > target) || (direction < 0 && shown < target))
                shown = target;
            goldLabel.Text = shown.ToString(CultureInfo.InvariantCulture);
            Tweening.Sequence()
                .Append(icon.TweenScale(1.2f, 0.025f))
                .Append(icon.TweenScale(1f, 0.025f))
                .SetLink(icon.GameObject);
            yield return new WaitForSeconds(GoldStepTime);
        }
        icon.LocalScale = Vector3.One;
    }

    /// <summary>After a watched double-reward video: the reward label counts up to twice the reward.</summary>
    private IEnumerator RewardCountUp()
    {
        if (AdsManager.Instance is not { WatchAdsDone: true })
            yield break;
        yield return null;
        SoundManager.Instance?.PlayReward();
        AdvButton.IsEnabled = false;
        StartCoroutine(GoldCounter());
        int reward = m_StarCount * AppManager.Instance!.GetClearRewardGold();
        for (int shown = reward; shown <= 2 * reward; shown++)
        {
            rewardCoinCount.Text = shown.ToString(CultureInfo.InvariantCulture);
            if (shown < 2 * reward)
                yield return new WaitForSeconds(RewardStepTime);
        }
    }

    private static GameObject Child(GameObject parent, string path) => parent.Transform.Find(path)!.GameObject;
}
