using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Tweens;
using Korvalis.Engine.UI;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI;

namespace Korvalis.Game;

/// <summary>
/// The HUD of the Game scene and the screens that end a level. It shows the level number,
/// gold and gems, the time bar with three stars (or the event timer and the cash collected),
/// owns the pause, result and failure screens, pays the rewards into the profile, charges
/// retries, offers the double-reward video and leads to the next level, a replay or home.
/// </summary>
/// <remarks>Everything here runs on the main thread; ad callbacks arrive there too.</remarks>
public sealed partial class GameUI : Behaviour
{
    /// <summary>The colour of a star still held.</summary>
    public static readonly Color StarYellow = new(1f, 0.9216f, 0.0157f, 1f);

    /// <summary>The colour of a star lost.</summary>
    public static readonly Color StarGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public UILabel labelLevel = null!;
    public SceneMask sceneMask = null!;
    public GameObject touchBlock = null!;
    public GameObject resultUI = null!;
    public GameObject failedUI = null!;
    public GameObject pauseUI = null!;
    public UIProgressBar pointSlider = null!;
    public GameObject[] starList = [];
    public GameObject[] resultStars = [];
    public UILabel rewardCoinCount = null!;
    public UILabel cashLabel = null!;
    public UILabel goldLabel = null!;

    /// <summary>Where the ghost of the best run says how far ahead or behind the player is.</summary>
    public UILabel ghostLabel = null!;

    /// <summary>Room for any float as "{0:f3}s" (39 digits, a sign, the point, three decimals and the unit).</summary>
    private const int TimeLength = 48;

    private int m_Level;
    private int m_StarCount = 3;
    private int m_RetryCount;
    private bool m_IsEventMode;
    private int m_CollectCash;
    private float m_PlayTime;
    private bool m_ResultKept;
    private readonly char[] m_TimeChars = new char[TimeLength];

    public int Level => m_Level;

    public int StarCount => m_StarCount;

    public int RetryCount => m_RetryCount;

    public bool IsEventMode => m_IsEventMode;

    public int CollectedCash => m_CollectCash;

    public void SetLevelNum(int num)
    {
        m_Level = num;
        labelLevel.Text = PlaysCustom ? CustomTitle : "LEVEL " + num.ToString(CultureInfo.InvariantCulture);
    }

    public void ActiveSceneMask(bool active) => sceneMask.GameObject.SetActive(active);

    /// <summary>Lets touches through and opens the scene mask after half a second.</summary>
    public void Open(Action callback)
    {
        touchBlock.SetActive(false);
        sceneMask.Open(0.5f, callback);
    }

    public void ResetTimeSlider()
    {
        foreach (var star in starList)
            SetColor(star, StarYellow);
    }

    /// <summary>Feeds the time bar; the stars drop from 3 to 2 below one half and from 2 to 1 below one quarter.</summary>
    public void SetPointSlider(float value)
    {
        if (m_IsEventMode || m_IsCustomMode)
            return;
        if (value < 0.5f && m_StarCount == 3)
            PlayStarAnimation(2);
        else if (value < 0.25f && m_StarCount == 2)
            PlayStarAnimation(1);
        pointSlider.Value = value;
    }

    public void UpdatePlayTime(float t)
    {
        m_PlayTime = t;
        if ((!m_IsEventMode && !m_IsCustomMode) || !Application.Draws)
            return;
        Label("event_mode/timer").SetText(m_TimeChars.AsSpan(0, FormatTime(t, m_TimeChars)));
    }

    public void CollectCash()
    {
        if (!m_IsEventMode)
            return;
        SetCollectedCash(m_CollectCash + 1);
    }

    /// <summary>Hides the result stars and their flashes before play begins.</summary>
    public void ResetResult()
    {
        foreach (var slot in resultStars)
        {
            slot.Transform.Find("star")!.GameObject.SetActive(false);
            var fx = slot.Transform.Find("fx")!;
            fx.LocalScale = System.Numerics.Vector3.One;
            SetAlpha(fx.GameObject, 0.4f);
            fx.GameObject.SetActive(false);
        }
    }

    public void EventMode()
    {
        m_IsEventMode = true;
        Transform.Find("point")!.GameObject.SetActive(false);
        Transform.Find("event_mode")!.GameObject.SetActive(true);
        Label("level").Text = "Event Mode";
    }

    /// <summary>Takes star <paramref name="index"/> away: it pulses, shakes (unless the player turned shaking off) and turns grey.</summary>
    public void PlayStarAnimation(int index)
    {
        m_StarCount = index;
        if (index < 0 || index >= starList.Length)
            return;
        var star = starList[index];
        if (ComfortOptions.ScreenShake)
            star.Transform.TweenShakePosition(0.45f, new System.Numerics.Vector3(9f, 9f, 0f), vibrato: 24).SetLink(star);
        Tweening.Sequence()
            .Append(star.Transform.TweenScale(2f, 0.15f))
            .Append(star.Transform.TweenScale(1f, 0.15f))
            .AppendCallback(() => SetColor(star, StarGrey))
            .SetLink(star);
    }

    public void ActivePause(bool isActive)
    {
        Engine.Timing.Time.TimeScale = isActive ? 0f : 1f;
        pauseUI.SetActive(isActive);
    }

    protected override void Start()
    {
        var app = AppManager.Instance;
        cashLabel.Text = (app?.Cash ?? 0).ToString(CultureInfo.InvariantCulture);
        goldLabel.Text = (app?.Gold ?? 0).ToString(CultureInfo.InvariantCulture);
        m_IsEventMode = false;
        AdsManager.Instance?.RequestRewardBasedVideo(AdsType.GAMERESULT_DOUBLE);
        if (app?.SelectLevelType == LevelType.Event || GameManager.Instance?.levelType == LevelType.Event)
            EventMode();
        else if (PlaysCustom)
            CustomMode();
        LabelScreens();
    }

    private void SetCollectedCash(int count)
    {
        m_CollectCash = count;
        Label("event_mode/cash/count").Text = count.ToString(CultureInfo.InvariantCulture);
    }

    internal static string FormatTime(float seconds)
    {
        Span<char> chars = stackalloc char[TimeLength];
        return new string(chars[..FormatTime(seconds, chars)]);
    }

    /// <summary>Writes <paramref name="seconds"/> as "{0:f3}s" (invariant culture) into <paramref name="into"/>, making no string.</summary>
    /// <returns>The number of characters written.</returns>
    internal static int FormatTime(float seconds, Span<char> into)
    {
        if (!seconds.TryFormat(into, out int written, "f3", CultureInfo.InvariantCulture) || written >= into.Length)
            throw new ArgumentException("The buffer is too short for the time.", nameof(into));
        into[written] = 's';
        return written + 1;
    }

    private UILabel Label(string path) => Transform.Find(path)!.GameObject.GetComponent<UILabel>()!;

    private static void SetColor(GameObject obj, Color color)
    {
        var widget = obj.GetComponent<UIWidget>();
        if (widget is not null)
            widget.Color = color;
    }

    private static void SetAlpha(GameObject obj, float alpha)
    {
        var widget = obj.GetComponent<UIWidget>();
        if (widget is not null)
            widget.Alpha = alpha;
    }

    private static void LogEvent(string name) => CloudApp.DefaultInstance.Analytics.LogEvent(name);

    private void LogLevelEvent(string name) => CloudApp.DefaultInstance.Analytics.LogEvent(name, "level", m_Level);
}
