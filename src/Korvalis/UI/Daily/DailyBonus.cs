using System.Globalization;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI.Daily;

/// <summary>
/// One day of the daily-bonus calendar: past (dimmed, checked), today (highlighted and headed
/// "TODAY"; dimmed and checked once taken, its video button gone) or future (no video button,
/// the reward on a plain blue plate that takes no press, kept bright enough to read). Only
/// today's untaken reward reacts.
/// </summary>
public sealed class DailyBonus : Behaviour
{
    /// <summary>The slot's day in the cycle, from 1.</summary>
    public int dayCount;

    public const string TodayCaption = "TODAY";
    public const string FutureSprite = "img_btn_small_blue";

    private UIPopupDaily? m_PopupDaily;

    public void SetPopupDaily(UIPopupDaily popup) => m_PopupDaily = popup;

    protected override void Start() => Init();

    /// <summary>Paints the slot from today's day in the cycle and the day's row of the calendar.</summary>
    public void Init()
    {
        var app = AppManager.Instance!;
        int d = app.DailyCount;
        bool claimed = dayCount < d || (dayCount == d && app.AlreadyGetDailyBonus);
        if (dayCount < d)
            Show("dark", true);
        if (dayCount == d)
        {
            Show("highlight", true);
            if (Transform.Find("day")?.GameObject.GetComponent<UILabel>() is { } caption)
                caption.Text = TodayCaption;
            if (app.AlreadyGetDailyBonus)
                Show("dark", true);
        }
        else
        {
            Show("ad", false);
            if (Transform.Find("reward")?.GameObject.GetComponent<UIButton>() is { } reward)
            {
                reward.IsEnabled = false;
                if (dayCount > d)
                    reward.NormalSprite = FutureSprite;
            }
        }
        if (claimed)
        {
            Show("ad", false);
            Show("check", true);
        }
        if (app.GetDailyBonus(dayCount) is not { } row)
            return;
        if (row.type == DailyBonusData.TypeCash)
        {
            Show("reward/icon/1", true);
            Show("reward/icon/2", false);
        }
        else if (row.type == DailyBonusData.TypeGold)
        {
            Show("reward/icon/1", false);
            Show("reward/icon/2", true);
        }
        if (Transform.Find("reward/value")?.GameObject.GetComponent<UILabel>() is { } value)
            value.Text = row.value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickBonus()
    {
        Log.Info("OnClickBonus : " + dayCount.ToString(CultureInfo.InvariantCulture));
        if (IsTodayUntaken())
            m_PopupDaily?.OnClickBonus();
    }

    public void OnClickAd()
    {
        Log.Info("OnClickAd : " + dayCount.ToString(CultureInfo.InvariantCulture));
        if (IsTodayUntaken())
            m_PopupDaily?.OnClickAd();
    }

    private bool IsTodayUntaken()
    {
        var app = AppManager.Instance!;
        return dayCount == app.DailyCount && !app.AlreadyGetDailyBonus;
    }

    private void Show(string path, bool active) => Transform.Find(path)?.GameObject.SetActive(active);
}
