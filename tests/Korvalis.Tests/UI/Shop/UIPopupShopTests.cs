/*
 * Plays through the shop popup on a fixed catalogue: reading tiles and rows, buying with gold or
 * Gems, earning a skin by video, switching skins and exchanging Gems for gold. Tests set the
 * balances first, open the shop on a tab, then tap and answer the notices that stack on top of it.
 * Results are checked both in the profile and in the marks on the tiles. A purchase passes through
 * a question and a thank-you notice, and purchase listeners run only after OK on the latter.
 */
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Tests.UI.Shop;

/// <summary>The skin and store tabs through taps on the popup: buying, videos, selecting, the exchange.</summary>
public sealed class UIPopupShopTests
{
    /// <summary>
    /// The tab is selected before the popup's first frame, so the other tab has not been shown when
    /// the test starts.
    /// </summary>
    private static UIPopupShop OpenShop(MenuPopupFixture f, int tab) =>
        f.Open<UIPopupShop>("ui_popup_shop", shop => shop.SelectTab(tab));

    /// <summary>
    /// Finds a tile by skin id among the grid's current cells. Single throws when no cell holds
    /// that id, so a skin far down a long list must be scrolled into view first.
    /// </summary>
    private static UISkinItem Tile(UIPopupShop shop, int id) =>
        shop.skin!.GetComponent<UISkin>()!.contents!.reuseCellList
            .Select(c => c.GetComponent<UISkinItem>()!)
            .Single(i => i.GetData()!.id == id);

    /// <summary>
    /// The index is the zero-based position in the list, not the catalogue id: row 0 is store entry
    /// "1".
    /// </summary>
    private static UIStoreItem Row(UIPopupShop shop, int index) =>
        shop.store!.GetComponent<UIStore>()!.contents!.reuseCellList.Single(c => c.Index == index).GetComponent<UIStoreItem>()!;

    private static bool Shown(Transform item, string path) => item.Find(path)!.GameObject.ActiveSelf;

    /// <summary>Which marks a tile shows: check, in use, Gems, gold, video, price.</summary>
    private static string Marks(UISkinItem tile) => string.Concat(
        new[] { "button/check", "button/selected", "button/icon/1", "button/icon/2", "button/ads", "button/price" }
            .Select(p => Shown(tile.Transform, p) ? p.Split('/')[^1][0] : '-'));

    /// <summary>
    /// The tap goes to the tile's button child, which carries the marks, rather than to the tile
    /// itself.
    /// </summary>
    private static void Tap(MenuPopupFixture f, UISkinItem tile) => f.Tap(tile.Transform.Find("button")!);

    [Fact]
    public void The_skin_tab_lists_the_catalogue_by_id_with_the_mark_of_each_price_and_ownership()
    {
        using var f = new MenuPopupFixture();
        var shop = OpenShop(f, 2);

        var tiles = shop.skin!.GetComponent<UISkin>()!.contents!.reuseCellList.Select(c => c.GetComponent<UISkinItem>()!).ToList();
        // The order is numeric. Sorting the ids as text would put 101 and 102 before 2.
        Assert.Equal([1, 2, 3, 4, 5, 101, 102], tiles.Select(t => t.GetData()!.id));
        // Each string has six places, a dash standing for a hidden mark. Free skins 1 and 101 are
        // owned and in use, "cs----"; skin 3 costs gold and shows icon 2 with a price, "---2-p".
        // Skin 5 has price type 9, which matches none of the marks, so its tile shows nothing.
        Assert.Equal(["cs----", "----a-", "---2-p", "--1--p", "------", "cs----", "--1--p"], tiles.Select(Marks));
        Assert.Equal("500", Tile(shop, 3).price!.Text);
        // Ball icons are square, while bar icons are wide and flat.
        Assert.Equal((72f, 72f), (Tile(shop, 3).icon!.Width, Tile(shop, 3).icon!.Height));
        Assert.Equal((160f, 30f), (Tile(shop, 102).icon!.Width, Tile(shop, 102).icon!.Height));
        Assert.Equal("img_bar_02", Tile(shop, 102).icon!.SpriteName);

        // With no known way to pay, the tap opens no notice and the shop stays on top.
        Tap(f, Tile(shop, 5));
        Assert.Same(shop, UIPopupBase.CurrentPopup());
    }

    [Theory]
    [InlineData(3, 499, "Not enough gold.")]
    [InlineData(4, 49, "Not enough Gems.")]
    [InlineData(102, 29, "Not enough Gems.")]
    public void Too_little_currency_only_says_so(int id, int balance, string text)
    {
        using var f = new MenuPopupFixture();
        (f.Data.gold, f.Data.cash) = (balance, balance);
        // Both balances are one below the price, so neither currency could cover it.
        var shop = OpenShop(f, 2);

        Tap(f, Tile(shop, id));
        Assert.Equal(("NOTICE", text), f.Notice());
        f.Ok();

        // The refusal leaves gold, Gems and the purchase count as they were.
        Assert.Equal((balance, balance, 0), (f.App.Gold, f.App.Cash, f.Data.purchaseCount));
        Assert.False(f.App.HasSkin(id));
        Assert.DoesNotContain('c', Marks(Tile(shop, id)));
        Assert.Same(shop, UIPopupBase.CurrentPopup());
    }

    [Theory]
    [InlineData(3, 500, 0, "Buy for 500Gold?", 1)]
    [InlineData(4, 0, 50, "Buy for 50Gems?", 1)]
    [InlineData(102, 7, 30, "Buy for 30Gems?", 101)]
    public void A_confirmed_buy_pays_counts_marks_the_tile_in_use_frees_the_previous_skin_and_thanks(int id, int gold, int cash, string question, int previous)
    {
        using var f = new MenuPopupFixture();
        (f.Data.gold, f.Data.cash) = (gold, cash);
        var shop = OpenShop(f, 2);
        var notified = new List<(int Gold, int Cash)>();
        // Records the balances seen at the moment of the call, which shows that payment is
        // complete before listeners run.
        PurchaseNotifier.Instance!.AddListener(() => notified.Add((f.App.Gold, f.App.Cash)));

        Tap(f, Tile(shop, id));
        Assert.Equal(("NOTICE", question), f.Notice());
        f.Ok();

        Assert.Equal(("SUCCESS", "Thank you."), f.Notice());
        // The skin is already paid for and in use here, but listeners still wait for OK on the
        // thanks.
        Assert.Empty(notified);
        Assert.True(f.App.HasSkin(id));
        // In this catalogue ids below 100 are balls and the others bars, and each kind has its own
        // skin in use.
        Assert.Equal(id, id < 100 ? f.App.UsingBall : f.App.UsingBar);
        Assert.Equal(1, f.Data.purchaseCount);
        Assert.Equal("cs----", Marks(Tile(shop, id)));
        // The previous skin of the same kind, 1 for balls or 101 for bars, stays owned but loses
        // the in-use mark.
        Assert.Equal("c-----", Marks(Tile(shop, previous)));

        f.Ok();
        // Skin 3 spends all 500 gold. Skin 102 costs only Gems, so its 7 gold must survive, and
        // Gems end at 0 in every row.
        Assert.Equal([(id == 3 ? 0 : gold, 0)], notified);
        Assert.Same(shop, UIPopupBase.CurrentPopup());
    }

    [Fact]
    public void Cancelling_the_question_buys_nothing_and_the_back_key_on_the_thanks_notifies_nobody()
    {
        using var f = new MenuPopupFixture();
        f.Data.gold = 1000;
        var shop = OpenShop(f, 2);
        int notified = 0;
        PurchaseNotifier.Instance!.AddListener(() => notified++);

        Tap(f, Tile(shop, 3));
        // The back key on the question counts as a refusal: no gold is taken and the shop is on
        // top again.
        f.Back();
        Assert.Equal((1000, false), (f.App.Gold, f.App.HasSkin(3)));
        Assert.Same(shop, UIPopupBase.CurrentPopup());

        Tap(f, Tile(shop, 3));
        f.Ok();
        // Here the question was accepted, so the purchase stands. Back only closes the thanks, and
        // that path does not run the listeners.
        f.Back();
        Assert.Equal((500, true), (f.App.Gold, f.App.HasSkin(3)));
        Assert.Same(shop, UIPopupBase.CurrentPopup());
        Assert.Equal(0, notified);
    }

    [Fact]
    public void Tapping_an_owned_skin_moves_the_in_use_mark_to_it_silently_and_tapping_it_again_does_nothing()
    {
        using var f = new MenuPopupFixture();
        f.App.BuyBall(4);
        // Ball 4 is now owned but ball 1 is in use, so tile 4 starts with the check mark alone.
        f.App.SelectBall(1);
        var shop = OpenShop(f, 2);
        Assert.Equal("c-----", Marks(Tile(shop, 4)));

        Tap(f, Tile(shop, 4));
        Assert.Equal(4, f.App.UsingBall);
        Assert.Equal(("cs----", "c-----"), (Marks(Tile(shop, 4)), Marks(Tile(shop, 1))));
        Assert.Same(shop, UIPopupBase.CurrentPopup());

        Tap(f, Tile(shop, 4));
        Assert.Equal(4, f.App.UsingBall);
        Assert.Equal("cs----", Marks(Tile(shop, 4)));
        // Neither obtaining the ball through BuyBall nor selecting it counts as a purchase.
        Assert.Equal(0, f.Data.purchaseCount);
        // Changing the ball leaves the bar selection alone.
        Assert.Equal(101, f.App.UsingBar);
    }

    [Fact]
    public void A_watched_video_hands_the_skin_over_without_counting_a_buy_or_thanking()
    {
        using var f = new MenuPopupFixture();
        var shop = OpenShop(f, 2);
        int notified = 0;
        PurchaseNotifier.Instance!.AddListener(() => notified++);

        Tap(f, Tile(shop, 2));
        // This returns once the video is on screen. The skin arrives only later, when the video
        // has played out and closed itself, so the next line keeps running frames.
        f.WaitForVideo();
        Assert.True(f.Host.RunUntil(() => f.App.HasSkin(2), 300));

        Assert.Equal(2, f.App.UsingBall);
        // The new skin is put in use straight away and ball 1 gives up its mark, as with a paid
        // purchase.
        Assert.Equal(("cs----", "c-----"), (Marks(Tile(shop, 2)), Marks(Tile(shop, 1))));
        Assert.Equal(0, f.Data.purchaseCount);
        Assert.Same(shop, UIPopupBase.CurrentPopup());
        Assert.Equal(0, notified);
    }

    [Fact]
    public void A_video_closed_before_its_end_leaves_the_skin_for_sale()
    {
        // The video must not close itself, because the test closes it by hand.
        using var f = new MenuPopupFixture(autoCloseVideos: false);
        var shop = OpenShop(f, 2);

        Tap(f, Tile(shop, 2));
        var video = f.WaitForVideo();
        // Only 0.2 seconds of the one-second video have played when it is closed, so no reward is
        // due.
        f.Host.RunSeconds(0.2f);
        video.Close();
        f.Host.RunSeconds(0.5f);

        Assert.True(video.IsClosed);
        Assert.False(f.App.HasSkin(2));
        Assert.Equal(1, f.App.UsingBall);
        // Tile 2 still offers the video and ball 1 is still in use.
        Assert.Equal(("----a-", "cs----"), (Marks(Tile(shop, 2)), Marks(Tile(shop, 1))));
    }

    [Fact]
    public void An_exchange_row_turns_gems_into_gold_after_the_question_and_thanks()
    {
        using var f = new MenuPopupFixture();
        (f.Data.gold, f.Data.cash) = (5, 130);
        var shop = OpenShop(f, 1);
        var exchange = Row(shop, 0);
        var button = exchange.button!.Transform;
        // For an exchange row icon 1 marks a price in Gems, and there is no check because the row
        // can be bought repeatedly.
        Assert.Equal((true, false, false), (Shown(button, "icon/1"), Shown(button, "icon/2"), Shown(button, "check")));
        var price = button.Find("price")!;
        Assert.Equal((UIStoreItem.PriceX, "100"), (price.LocalPosition.X, price.GameObject.GetComponent<UILabel>()!.Text));
        Assert.Equal("Chest of gold", exchange.itemName!.Text);
        Assert.True(Shown(exchange.Transform, "amount"));
        Assert.Equal("+1000", exchange.Transform.Find("amount/value")!.GameObject.GetComponent<UILabel>()!.Text);
        Assert.Equal(UIStoreItem.ButtonSprite, exchange.button.GetComponent<UIButton>()!.NormalSprite);
        int notified = 0;
        PurchaseNotifier.Instance!.AddListener(() => notified++);

        f.Tap(button);
        Assert.Equal(("NOTICE", "Buy for 100Gems?"), f.Notice());
        f.Ok();
        // Gold grows from 5 by 1000, Gems drop from 130 by 100, and the exchange counts as a
        // purchase.
        Assert.Equal((1005, 30, 1), (f.App.Gold, f.App.Cash, f.Data.purchaseCount));
        Assert.Equal(("SUCCESS", "Thank you."), f.Notice());
        f.Ok();
        Assert.Equal(1, notified);

        // The same row can be tapped again after a purchase. With 30 Gems left it stops at the
        // notice and changes nothing.
        f.Tap(button);
        Assert.Equal(("NOTICE", "Not enough Gems."), f.Notice());
        f.Ok();
        Assert.Equal((1005, 30, 1), (f.App.Gold, f.App.Cash, f.Data.purchaseCount));
    }

    [Fact]
    public void An_information_row_shows_its_figure_by_a_gold_icon_and_ignores_taps()
    {
        using var f = new MenuPopupFixture();
        // 500 Gems are far more than the figure of 25, so lack of funds cannot be why the tap does
        // nothing.
        f.Data.cash = 500;
        var shop = OpenShop(f, 1);
        var info = Row(shop, 1);
        var button = info.button!.Transform;
        // The icons are the reverse of an exchange row's: gold is shown and Gems hidden.
        Assert.Equal((false, true), (Shown(button, "icon/1"), Shown(button, "icon/2")));
        Assert.Equal("25", button.Find("price")!.GameObject.GetComponent<UILabel>()!.Text);
        Assert.False(Shown(info.Transform, "amount"));
        var plate = info.button.GetComponent<UIButton>()!;
        Assert.Equal(UIStoreItem.PlateSprite, plate.NormalSprite);
        Assert.False(plate.Enabled, "an information row takes no press, so it neither darkens nor reacts");

        f.Tap(button);
        Assert.Same(shop, UIPopupBase.CurrentPopup());
        Assert.Equal(500, f.App.Cash);
    }

    [Fact]
    public void The_close_button_leaves_both_tabs_free_and_the_wallet_follows_the_profile()
    {
        using var f = new MenuPopupFixture();
        (f.Data.gold, f.Data.cash) = (5, 130);
        var shop = OpenShop(f, 1);
        var close = Rect(shop.Transform.Find("btn_close")!);
        foreach (string tab in new[] { "tab/store", "tab/skin" })
            Assert.False(close.Overlaps(Rect(shop.Transform.Find(tab)!)), tab + " lies apart from the close button");

        var skinTab = Rect(shop.Transform.Find("tab/skin")!);
        // The tap lands 4 units inside the tab's corner at its largest x and y, so the tab must
        // respond near its edge without closing the popup.
        f.Host.TapDesign(new System.Numerics.Vector2(skinTab.XMax - 4f, skinTab.YMax - 4f));
        f.Host.RunSeconds(0.3f);
        Assert.Same(shop, UIPopupBase.CurrentPopup());
        Assert.Equal(UIPopupShop.SkinTab, shop.Tab);

        // Reads the label afresh on each call, so the same helper serves before and after the
        // exchange.
        string Wallet(string which) => shop.Transform.Find("wallet/" + which + "/count")!.GameObject.GetComponent<UILabel>()!.Text;
        Assert.Equal(("5", "130"), (Wallet("gold"), Wallet("cash")));
        f.Tap(shop.Transform.Find("tab/store")!);
        // The tap opens the question and the next line accepts it. The wallet is read while the
        // thanks are still open, so it does not depend on the purchase listeners.
        f.Tap(Row(shop, 0).button!.Transform);
        f.Ok();
        Assert.Equal(("1005", "30"), (Wallet("gold"), Wallet("cash")));
    }

    private static Korvalis.Engine.Mathematics.Rect Rect(Transform t) => t.GameObject.GetComponent<UIWidget>()!.WorldRect;

    [Fact]
    public void Each_tab_builds_on_its_first_showing_and_only_the_other_tab_is_dimmed()
    {
        using var f = new MenuPopupFixture();
        var shop = OpenShop(f, 2);
        var storeGrid = shop.store!.GetComponent<UIStore>()!.contents!;
        // The store tab has not been shown yet, so its grid has no cells.
        Assert.Empty(storeGrid.reuseCellList);
        // The first value is the store tab and the second the skin tab; the dark overlay lies on
        // the one not selected.
        Assert.Equal((true, false), (shop.Transform.Find("tab/store/dark")!.GameObject.ActiveSelf, shop.Transform.Find("tab/skin/dark")!.GameObject.ActiveSelf));

        f.Tap(shop.Transform.Find("tab/store")!);
        Assert.Equal(1, shop.Tab);
        Assert.Equal([0, 1], storeGrid.reuseCellList.Select(c => c.Index));
        Assert.Equal((true, false), (shop.store.ActiveSelf, shop.skin!.ActiveSelf));
        Assert.Equal((false, true), (shop.Transform.Find("tab/store/dark")!.GameObject.ActiveSelf, shop.Transform.Find("tab/skin/dark")!.GameObject.ActiveSelf));

        f.Tap(shop.Transform.Find("tab/skin")!);
        Assert.Equal((2, true), (shop.Tab, shop.skin.ActiveSelf));
        // Returning to the skin tab still gives one cell per catalogue entry, so the list has not
        // been filled twice.
        Assert.Equal(7, shop.skin.GetComponent<UISkin>()!.contents!.reuseCellList.Count);
    }

    [Fact]
    public void A_buy_far_down_the_list_frees_the_old_ball_which_shows_out_of_use_when_scrolled_back()
    {
        // Builds 30 balls priced at id * 10 - 10: ball 1 is free, ball 2 costs 10 and ball 30
        // costs 290. Icon numbers repeat after 12, so ball 13 uses 01 again.
        string balls = string.Join(",", Enumerable.Range(1, 30).Select(id => $$"""
            "{{id}}":{"type":1,"price_type":3,"price":{{id * 10 - 10}},"icon":"img_ball_{{(id - 1) % 12 + 1:00}}"}
            """));
        using var f = new MenuPopupFixture(catalogue: "{\"store\":{},\"skin\":{" + balls + "}}");
        // Exactly the price of ball 30, so the purchase leaves 0.
        f.Data.gold = 290;
        var shop = OpenShop(f, 2);
        var grid = shop.skin!.GetComponent<UISkin>()!.contents!;
        Assert.Equal("cs----", Marks(Tile(shop, 1)));

        // Moves to the end of the list; the cells take their new entries when the next frame runs.
        grid.progress = 1f;
        f.Host.RunFrame();
        // The list is longer than its set of cells, so after scrolling no cell shows ball 1 and
        // its tile cannot be updated directly by the purchase.
        Assert.DoesNotContain(grid.reuseCellList, c => c.GetComponent<UISkinItem>()!.GetData()!.id == 1);
        // Ids run from 1 without gaps, so a cell at index 29 must carry ball 30. A reused cell
        // with old data would fail here.
        Assert.All(grid.reuseCellList, c => Assert.Equal(c.Index + 1, c.GetComponent<UISkinItem>()!.GetData()!.id));
        Tap(f, Tile(shop, 30));
        // The first OK accepts the question and the second closes the thanks.
        f.Ok();
        f.Ok();
        Assert.Equal((0, 30), (f.App.Gold, f.App.UsingBall));

        grid.progress = 0f;
        f.Host.RunFrame();
        // Once scrolled back, ball 1 shows as owned but not in use, so its marks come from the
        // profile as it is now. Ball 2 was not bought and still shows its gold price.
        Assert.Equal(("c-----", "---2-p"), (Marks(Tile(shop, 1)), Marks(Tile(shop, 2))));
    }
}
