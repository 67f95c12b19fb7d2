using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Daily;

namespace Korvalis.Templates;

/// <summary>
/// The daily-bonus popup "ui_popup_dailybonus": one slot per day of the cycle, four on the first
/// line and three below. Each slot has the day's caption, the reward button, the doubling video
/// button, today's frame, the dimming of a day that is over, and the check mark of a claimed day
/// above it; the last day's slot is gold with a star, the big reward of the week.
/// </summary>
public static class DailyTemplates
{
    public const string PopupName = "ui_popup_dailybonus";

    /// <summary>The tint of a reward that cannot be taken yet: only a little darker, so its amount stays easy to read.</summary>
    public static readonly Color FutureTint = new(0.9f, 0.9f, 0.9f);

    public static void Register() =>
        Resources.RegisterTemplate(string.Format(CultureInfo.InvariantCulture, UIPopupBase.PopupPathFormat, PopupName), Popup);

    /// <summary>Where the slot of a day (from 1) sits.</summary>
    public static Vector2 SlotPosition(int day) => day <= 4
        ? new Vector2(-210 + ((day - 1) * 140), 140)
        : new Vector2(-140 + ((day - 5) * 140), -130);

    private static GameObject Popup()
    {
        var root = new GameObject(PopupName);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupDaily>();
        PopupChrome.Frame(popup, "DAILY BONUS", new Vector2(0, 55), new Vector2(604, 690));
        UIBuilder.Label(root.Transform, "caption", "Come back every day for a new reward!", new Vector2(0, 306), new Vector2(540, 40), 26f, depth: 1, color: UIPalette.Ink);
        var slots = new DailyBonus[UserData.DailyBonusDays];
        for (int day = 1; day <= slots.Length; day++)
            slots[day - 1] = Slot(root.Transform, day);
        popup.daily = slots;
        return root;
    }

    private static DailyBonus Slot(Transform parent, int day)
    {
        string number = day.ToString(CultureInfo.InvariantCulture);
        var slot = UIBuilder.Child(parent, "day_" + number, SlotPosition(day)).AddComponent<DailyBonus>();
        slot.dayCount = day;
        var t = slot.Transform;
        var bg = UIBuilder.Sprite(t, "bg", "img_daily_slot", Vector2.Zero, new Vector2(128, 236), depth: 2);
        PopupChrome.BoldLabel(t, "day", "DAY " + number, new Vector2(0, 94), new Vector2(120, 36), 26f, depth: 3, color: UIPalette.Ink);
        if (day == UserData.DailyBonusDays)
        {
            bg.Color = UIPalette.Sun;
            UIBuilder.Sprite(t, "star", "img_star_on", new Vector2(54, 112), new Vector2(48, 48), depth: 5);
        }

        var reward = UIBuilder.Button(t, "reward", "img_btn_small_green", new Vector2(0, 12), new Vector2(112, 108), depth: 3);
        reward.disabledColor = FutureTint;
        reward.AddOnClick(slot, static s => s.OnClickBonus());
        var icons = UIBuilder.Child(reward.Transform, "icon", new Vector2(0, 16));
        UIBuilder.Sprite(icons.Transform, "1", "img_icon_gem_big", Vector2.Zero, new Vector2(60, 60), depth: 4).GameObject.SetActive(false);
        UIBuilder.Sprite(icons.Transform, "2", "img_icon_gold_big", Vector2.Zero, new Vector2(60, 60), depth: 4).GameObject.SetActive(false);
        PopupChrome.BoldLabel(reward.Transform, "value", "", new Vector2(0, -30), new Vector2(104, 40), 30f, depth: 4);

        var ad = UIBuilder.Button(t, "ad", "img_btn_small_purple", new Vector2(0, -80), new Vector2(112, 60), depth: 3);
        ad.AddOnClick(slot, static s => s.OnClickAd());
        UIBuilder.Sprite(ad.Transform, "icon", "img_icon_video", new Vector2(-24, 0), new Vector2(34, 34), depth: 4);
        PopupChrome.BoldLabel(ad.Transform, "label", "x2", new Vector2(22, 3), new Vector2(56, 40), 30f, depth: 4);

        UIBuilder.Sprite(t, "highlight", "img_daily_highlight", Vector2.Zero, new Vector2(140, 248), depth: 6).GameObject.SetActive(false);
        UIBuilder.Sprite(t, "dark", "img_daily_dark", Vector2.Zero, new Vector2(128, 236), depth: 7).GameObject.SetActive(false);
        UIBuilder.Sprite(t, "check", "img_icon_check", new Vector2(0, 12), new Vector2(72, 72), depth: 8).GameObject.SetActive(false);
        return slot;
    }
}
