using Korvalis.Services;
using Korvalis.UI.Daily;
using Korvalis.UI.Shop;

namespace Korvalis.UI.Menu;

/// <summary>The popups the main menu opens: the shop on either tab and the daily bonus.</summary>
public sealed partial class MenuScene
{
    public const string ShopPopup = "ui_popup_shop";
    public const string DailyPopup = "ui_popup_dailybonus";

    /// <summary>Opens the shop on its store tab.</summary>
    public void OnClickSotre()
    {
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        OpenShop(UIPopupShop.StoreTab);
    }

    /// <summary>Opens the shop on its skin tab.</summary>
    public void OnClickSkin()
    {
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        OpenShop(UIPopupShop.SkinTab);
    }

    private static void OpenShop(int tab)
    {
        if (OpenPopup(ShopPopup) is UIPopupShop shop)
            shop.SelectTab(tab);
    }

    /// <summary>Opens the daily bonus, which counts this menu's labels when it pays.</summary>
    public void OnClickDailyBonus()
    {
        SoundManager.Instance?.PlayBtnPositive();
        CloseOptions();
        if (OpenPopup(DailyPopup) is UIPopupDaily daily)
            daily.SetMenuScene(this);
    }

    private static UIPopupBase? OpenPopup(string name)
    {
        var popup = UIPopupBase.Push(name);
        if (popup is not null)
            popup.onPopupMessage = UIPopupBase.Pop;
        return popup;
    }
}
