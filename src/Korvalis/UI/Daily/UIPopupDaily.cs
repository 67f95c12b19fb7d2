using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.UI.Menu;

namespace Korvalis.UI.Daily;

/// <summary>
/// The daily-bonus popup: the calendar of day slots; today's reward is taken once, plainly or
/// doubled by a rewarded video, and the menu's currency labels count to the new amounts.
/// It opens without animation and takes OK and Cancel from its first frame.
/// </summary>
public sealed class UIPopupDaily : UIPopupBase
{
    /// <summary>The day slots; entry i is day i + 1.</summary>
    public DailyBonus[] daily = [];

    private MenuScene? m_Menu;

    /// <summary>Remembers the menu whose labels a reward refreshes and hands the popup to every slot.</summary>
    public void SetMenuScene(MenuScene menu)
    {
        m_Menu = menu;
        HandToSlots();
    }

    protected override void OnAwake() => HandToSlots();

    /// <summary>The first frame: load a video for doubling; there is no opening animation.</summary>
    protected override void Start() => AdsManager.Instance?.RequestRewardBasedVideo(AdsType.DAILY_DOUBLE);

    /// <summary>Takes today's reward as it is.</summary>
    public void OnClickBonus()
    {
        SoundManager.Instance?.PlayBtnPositive();
        var app = AppManager.Instance!;
        if (app.GetDailyBonus(app.DailyCount) is { } row)
        {
            Pay(row, 1);
            TakeBonus();
        }
        RefreshToday();
    }

    /// <summary>Takes today's reward twice over once a rewarded video has been watched.</summary>
    public void OnClickAd()
    {
        SoundManager.Instance?.PlayBtnPositive();
        AdsManager.Instance?.RewardBasedVideoShow(OnVideoRewarded, RefreshToday);
    }

    /// <summary>Marks today's reward as taken and records the day in the profile.</summary>
    public void TakeBonus()
    {
        SoundManager.Instance?.PlayReward();
        var app = AppManager.Instance!;
        app.AlreadyGetDailyBonus = true;
        app.UpdateDailyBonus();
    }

    /// <summary>A reward already taken meanwhile (the plain reward tapped while the video was coming) is not paid again.</summary>
    private void OnVideoRewarded()
    {
        var app = AppManager.Instance!;
        if (app.GetDailyBonus(app.DailyCount) is not { } row || app.AlreadyGetDailyBonus)
            return;
        Pay(row, 2);
        TakeBonus();
    }

    private static void Pay(DailyBonusData row, int times)
    {
        var app = AppManager.Instance!;
        if (row.type == DailyBonusData.TypeCash)
            app.AddCash(row.value * times);
        else if (row.type == DailyBonusData.TypeGold)
            app.AddGold(row.value * times);
    }

    /// <summary>Counts the menu's labels to the profile and repaints today's slot.</summary>
    private void RefreshToday()
    {
        if (IsDestroyed)
            return;
        if (m_Menu is { IsDestroyed: false } menu)
            StartCoroutine(menu.UpdateCashAndGold());
        int today = AppManager.Instance!.DailyCount - 1;
        if (today >= 0 && today < daily.Length)
            daily[today].Init();
    }

    private void HandToSlots()
    {
        foreach (var slot in daily)
            slot.SetPopupDaily(this);
    }
}
