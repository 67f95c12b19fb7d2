/*
 * Opens popups from the main menu and checks which one is on top, what it says and that it closes
 * again. Tests tap through MenuWorld, then read the shared popup stack of UIPopupBase, whose top
 * entry is the current popup. Popups need frames to open and close, so time is run around the
 * closing steps.
 */
using System.Globalization;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Credits;
using Korvalis.UI.Daily;
using Korvalis.UI.Shop;

namespace Korvalis.Tests.UI.Menu;

/// <summary>The popups the menu opens, and the purchase notifier refreshing its labels.</summary>
public sealed class MenuPopupTests
{
    [Theory]
    [InlineData("main_menu/buttons/store", UIPopupShop.StoreTab)]
    [InlineData("main_menu/buttons/skin", UIPopupShop.SkinTab)]
    public void The_shop_opens_on_the_tab_of_its_button_and_closing_it_pops_it(string button, int tab)
    {
        using var world = new MenuWorld();
        world.Open();

        world.Tap(button);
        var shop = Assert.IsType<UIPopupShop>(UIPopupBase.CurrentPopup());
        Assert.Equal(tab, shop.Tab);

        // The popup gets 0.3 seconds to finish opening before it is cancelled, and the same again
        // to close before the stack is counted.
        world.Host.RunSeconds(0.3f);
        shop.OnPopupCancel();
        world.Host.RunSeconds(0.3f);
        Assert.Equal(0, UIPopupBase.PopupCount);
    }

    [Fact]
    public void A_damaged_profile_set_aside_at_start_up_is_told_once_when_the_menu_opens()
    {
        using var world = new MenuWorld();
        // The world has already booted with a good profile, so the broken file takes effect only
        // through the explicit reload on the next line.
        File.WriteAllText(AppManager.PrefsPath(AppManager.UserDataKey), "not a profile");
        world.App.LoadDataFromFile();

        world.Open();
        MenuWorld.AssertNotice("NOTICE", AppManager.ProfileResetNotice);
        world.PressOk();

        // Loading the menu a second time shows that the notice is not repeated once it has been
        // confirmed.
        world.Host.LoadScene(Korvalis.Scenes.MenuSceneBuilder.Name);
        world.Host.RunSeconds(2f);
        Assert.Equal(0, UIPopupBase.PopupCount);
    }

    [Fact]
    public void The_daily_bonus_opens_from_its_button()
    {
        using var world = new MenuWorld();
        world.Open();

        world.Tap("main_menu/buttons/daily");
        Assert.IsType<UIPopupDaily>(UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void The_credits_open_from_the_options_panel()
    {
        using var world = new MenuWorld();
        world.Open();
        world.OpenOptions();

        world.Tap("options_anchor/options/buttons/credits");
        Assert.IsType<UIPopupCredits>(UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void A_purchase_confirmed_with_ok_counts_the_labels_to_the_new_amounts()
    {
        using var world = new MenuWorld(gold: 100, cash: 50);
        var menu = world.Open();
        // The profile is changed directly, to 50 - 20 = 30 cash and 100 + 500 = 600 gold, and the
        // labels are not told.
        world.App.UseCash(20);
        world.App.AddGold(500);

        PurchaseNotifier.Instance!.SuccessPurchase();
        MenuWorld.AssertNotice("SUCCESS", "Thank you.");
        world.Host.RunSeconds(1f);
        // A second has passed with the notice still open, and the label keeps its old amount
        // because the refresh waits for OK.
        Assert.Equal("50", menu.cashLabel.Text);
        world.PressOk();
        world.Host.RunSeconds(4f);

        Assert.Equal("30", menu.cashLabel.Text);
        Assert.Equal("600", menu.goldLabel.Text);
    }
}
