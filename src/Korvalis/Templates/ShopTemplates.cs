/*
 * Builds the shop popup and the two item templates that its lists use, and registers all three
 * builders. The popup stacks a frame, two tabs, a list area and a wallet; the store and skin pages
 * occupy the same area and only the store page starts active. Layout numbers are design units
 * around the popup's centre and depend on one another, so moving one part means checking its
 * neighbours. The builders create state marks such as checks and currency icons hidden and store
 * the main widgets in the components, which decide later what to show.
 */
using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Content;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Templates;

/// <summary>
/// The shop: the popup "ui_popup_shop" with its store and skin tabs (kept clear of the close
/// button), the player's gold and Gems under the list, the skin tile "Prefabs/skin_item" (three
/// to a line) and the store row "Prefabs/store_item".
/// </summary>
public static class ShopTemplates
{
    /// <summary>
    /// Serves both as the name put into the popup path and as the name of the root object.
    /// </summary>
    public const string PopupName = "ui_popup_shop";

    /// <summary>Size of one skin tile's slot in the grid.</summary>
    public static readonly Vector2 SkinCell = new(180, 204);

    /// <summary>Size of one store row's slot in the grid.</summary>
    public static readonly Vector2 StoreCell = new(540, 150);

    /// <summary>Where the tabs sit: their outer edges stop short of the close button in the panel's corner.</summary>
    public static readonly Vector2 TabSize = new(216, 76);
    /// <summary>
    /// Tabs 216 wide at -114 and 114 leave a gap of 12 and end at 222. The close button is centred
    /// at 304 - 44 = 260 and is 68 wide, so it begins at 226. The two overlap in height, so only
    /// these 4 units keep them apart.
    /// </summary>
    public const float TabX = 114f;

    /// <summary>
    /// With a height of 756 the list runs from y 322 down to -434. The tabs end at 346 above it,
    /// and the well adds 8 on each side.
    /// </summary>
    private static readonly Vector2 ListCenter = new(0, -56);
    /// <summary>
    /// The width of 552 holds three skin cells of 180 or one store row of 540, with 12 to spare. A
    /// wider cell or another column needs a wider list.
    /// </summary>
    private static readonly Vector2 ListSize = new(552, 756);
    /// <summary>
    /// Counters 52 high reach from -460 to -512, between the well's lower edge at -442 and the
    /// panel's at -24 - 505 = -529.
    /// </summary>
    private const float WalletY = -486f;

    /// <summary>
    /// The item keys are the constants of UISkin and UIStore, so changing a path there changes the
    /// registration with it.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(string.Format(CultureInfo.InvariantCulture, UIPopupBase.PopupPathFormat, PopupName), Popup);
        Resources.RegisterTemplate(UISkin.SkinItemPath, SkinItem);
        Resources.RegisterTemplate(UIStore.StoreItemPath, StoreItem);
    }

    /// <summary>
    /// Both pages are built up front and stored in the popup, so changing tabs needs no new
    /// objects, only a change of which page is active.
    /// </summary>
    private static GameObject Popup()
    {
        var root = new GameObject(PopupName);
        root.AddComponent<UIPanel>();
        var popup = root.AddComponent<UIPopupShop>();
        var t = root.Transform;
        PopupChrome.Frame(popup, "SHOP", new Vector2(0, -24), new Vector2(608, 1010));

        var tabs = UIBuilder.Child(t, "tab", new Vector2(0, 384));
        // The dark cover is off for the store tab and on for the skin tab, which matches the store
        // page being the active one. To start on the other tab, swap both flags and the page that
        // is deactivated below.
        Tab(tabs.Transform, "store", "STORE", "img_icon_gold", new Vector2(-TabX, 0), popup, static p => p.OnClickStoreTab(), darkActive: false);
        Tab(tabs.Transform, "skin", "SKINS", "img_icon_star", new Vector2(TabX, 0), popup, static p => p.OnClickSkinTab(), darkActive: true);
        // The well is 16 larger than the list, which leaves a rim of 8 on each side.
        UIBuilder.Sprite(t, "well", "img_card_dark", ListCenter, ListSize + new Vector2(16, 16), depth: 1);
        Wallet(t);

        var store = UIBuilder.Child(t, "store");
        // The store page keeps both the grid and the drag component that List returns, while the
        // skin page keeps just the grid.
        var storeTab = store.AddComponent<UIStore>();
        (storeTab.contents, storeTab.dragScroll) = PopupChrome.List(store.Transform, ListCenter, ListSize, 1, StoreCell);
        popup.store = store;

        var skin = UIBuilder.Child(t, "skin");
        var skinTab = skin.AddComponent<UISkin>();
        (skinTab.contents, _) = PopupChrome.List(skin.Transform, ListCenter, ListSize, 3, SkinCell);
        // The page is switched off once its component and grid are in place, so the two lists do
        // not show on top of each other.
        skin.SetActive(false);
        popup.skin = skin;
        return root;
    }

    /// <summary>
    /// The button always carries the lit picture, and the unlit look is the child "dark" laid over
    /// it. At depth 3 that cover hides the picture but stays under the icon and caption at depth 4,
    /// so toggling one object changes the tab's look.
    /// </summary>
    private static void Tab(Transform parent, string name, string caption, string iconName, Vector2 position, UIPopupShop popup, Action<UIPopupShop> onClick, bool darkActive)
    {
        var tab = UIBuilder.Button(parent, name, "img_tab_on", position, TabSize, depth: 2);
        tab.AddOnClick(popup, onClick);
        UIBuilder.Sprite(tab.Transform, "dark", "img_tab_off", Vector2.Zero, TabSize, depth: 3).GameObject.SetActive(darkActive);
        UIBuilder.Sprite(tab.Transform, "icon", iconName, new Vector2(-66, 2), new Vector2(40, 40), depth: 4);
        PopupChrome.BoldLabel(tab.Transform, "label", caption, new Vector2(20, 4), new Vector2(140, 50), 34f, depth: 4);
    }

    /// <summary>The gold and Gems counters under the list, "wallet/gold/count" and "wallet/cash/count".</summary>
    private static void Wallet(Transform parent)
    {
        var wallet = UIBuilder.Child(parent, "wallet", new Vector2(0, WalletY));
        var shown = wallet.AddComponent<UIShopWallet>();
        shown.goldLabel = Counter(wallet.Transform, "gold", "img_icon_gold", -116f);
        shown.cashLabel = Counter(wallet.Transform, "cash", "img_icon_gem", 116f);
    }

    /// <summary>
    /// Returns the number label so that the wallet component can update it; "0" is only the
    /// starting text. Around its x a counter reaches from -96 (icon) to 116 (background), so at
    /// -116 and 116 the pair spans -212 to 232 with a gap of 20.
    /// </summary>
    private static UILabel Counter(Transform parent, string name, string iconName, float x)
    {
        var counter = UIBuilder.Child(parent, name, new Vector2(x, 0));
        UIBuilder.Sprite(counter.Transform, "bg", "img_counter_bg", new Vector2(16, 0), new Vector2(200, 52), depth: 2);
        UIBuilder.Sprite(counter.Transform, "icon", iconName, new Vector2(-72, 0), new Vector2(48, 48), depth: 3);
        var count = PopupChrome.BoldLabel(counter.Transform, "count", "0", new Vector2(26, 2), new Vector2(140, 44), 30f, depth: 3);
        count.Pivot = new Vector2(0.5f, 0.5f);
        return count;
    }

    /// <summary>
    /// Builds a tile with the marks for its different states laid over one another at the bottom.
    /// The selection frame, check, currency icons, price and "ads" group all start inactive, so a
    /// new tile shows none of them until its state is known.
    /// </summary>
    private static GameObject SkinItem()
    {
        var root = new GameObject("skin_item");
        var item = root.AddComponent<UISkinItem>();
        var button = UIBuilder.Button(root.Transform, "button", "img_card", Vector2.Zero, new Vector2(168, 192), depth: 2);
        // The button covers most of the tile, so it needs its own drag component for a drag that
        // starts on it to scroll the list.
        button.GameObject.AddComponent<UIDragScrollView>();
        button.AddOnClick(item, static i => i.OnClickBuyOrSelect());
        var b = button.Transform;
        UIBuilder.Sprite(b, "well", "img_card_dark", new Vector2(0, 26), new Vector2(140, 112), depth: 3);
        // The picture has no sprite yet. It hangs from the root, whereas the currency icons sit in
        // a group also called "icon" under the button, so the two paths must not be confused.
        item.icon = UIBuilder.Sprite(root.Transform, "icon", null, new Vector2(0, 26), new Vector2(72, 72), depth: 5);
        // The frame is as large as SkinCell, 12 more than the card each way, so it shows around
        // the card's edge.
        UIBuilder.Sprite(b, "selected", "img_mark_selected", Vector2.Zero, new Vector2(180, 204), depth: 6).GameObject.SetActive(false);
        UIBuilder.Sprite(b, "check", "img_icon_check", new Vector2(0, -62), new Vector2(48, 48), depth: 7).GameObject.SetActive(false);
        var icons = UIBuilder.Child(b, "icon", new Vector2(-44, -62));
        UIBuilder.Sprite(icons.Transform, "1", "img_icon_gem", Vector2.Zero, new Vector2(36, 36), depth: 7).GameObject.SetActive(false);
        UIBuilder.Sprite(icons.Transform, "2", "img_icon_gold", Vector2.Zero, new Vector2(36, 36), depth: 7).GameObject.SetActive(false);
        var price = PopupChrome.BoldLabel(b, "price", "", new Vector2(18, -60), new Vector2(96, 40), 30f, depth: 7, color: UIPalette.Ink);
        price.GameObject.SetActive(false);
        item.price = price;
        // The caption and its icon share one parent, so a single switch shows or hides both in the
        // place where the price would be.
        var ads = UIBuilder.Child(b, "ads", new Vector2(0, -62));
        UIBuilder.Sprite(ads.Transform, "icon", "img_icon_ads", new Vector2(-40, 0), new Vector2(44, 44), depth: 7);
        PopupChrome.BoldLabel(ads.Transform, "label", "FREE", new Vector2(22, 2), new Vector2(80, 40), 28f, depth: 7, color: UIPalette.Ink);
        ads.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds a row with the picture on the left, the name or amount in the middle and the purchase
    /// button on the right. The card is 528 by 138 in a slot of 540 by 150, which leaves 12 between
    /// rows.
    /// </summary>
    private static GameObject StoreItem()
    {
        var root = new GameObject("store_item");
        var item = root.AddComponent<UIStoreItem>();
        var t = root.Transform;
        UIBuilder.Sprite(t, "bg", "img_card", Vector2.Zero, new Vector2(528, 138), depth: 2).GameObject.AddComponent<UIDragScrollView>();
        UIBuilder.Sprite(t, "well", "img_card_dark", new Vector2(-196, 0), new Vector2(112, 112), depth: 3);
        item.icon = UIBuilder.Sprite(t, "icon", null, new Vector2(-196, 0), new Vector2(96, 96), depth: 4);
        var name = UIBuilder.Label(t, "name", "", new Vector2(-132, 0), new Vector2(226, 110), 27f, depth: 3, color: UIPalette.Ink);
        // With the pivot on the left edge the name runs from -132 to 94, just short of the button,
        // which begins at 174 - 78 = 96. Shrinking keeps a long name inside that box.
        name.Pivot = new Vector2(0f, 0.5f);
        name.Overflow = UILabelOverflow.ShrinkContent;
        item.itemName = name;
        // The group starts at the name's left edge and is hidden at first. Its icon ends at 36 and
        // the number begins at 44, growing to the right because of its left pivot.
        var amount = UIBuilder.Child(t, "amount", new Vector2(-132, -30));
        UIBuilder.Sprite(amount.Transform, "icon", "img_icon_gold", new Vector2(18, 0), new Vector2(36, 36), depth: 3);
        var value = PopupChrome.BoldLabel(amount.Transform, "value", "", new Vector2(44, 2), new Vector2(180, 40), 30f, depth: 3, color: UIPalette.Violet);
        value.Pivot = new Vector2(0f, 0.5f);
        amount.SetActive(false);
        var button = UIBuilder.Button(t, "button", "img_btn_small_green", new Vector2(174, 0), new Vector2(156, 72), depth: 3);
        // The button takes presses in place of the card beneath, so it needs a drag component as
        // well as the card.
        button.GameObject.AddComponent<UIDragScrollView>();
        button.AddOnClick(item, static i => i.OnClickPurchase());
        var b = button.Transform;
        UIBuilder.Sprite(b, "check", "img_icon_check", Vector2.Zero, new Vector2(44, 44), depth: 4).GameObject.SetActive(false);
        // Both currency icons start hidden, while the price label below stays active with empty
        // text.
        var icons = UIBuilder.Child(b, "icon", new Vector2(-40, 2));
        UIBuilder.Sprite(icons.Transform, "1", "img_icon_gem", Vector2.Zero, new Vector2(40, 40), depth: 4).GameObject.SetActive(false);
        UIBuilder.Sprite(icons.Transform, "2", "img_icon_gold", Vector2.Zero, new Vector2(40, 40), depth: 4).GameObject.SetActive(false);
        PopupChrome.BoldLabel(b, "price", "", new Vector2(0, 4), new Vector2(84, 48), 32f, depth: 4);
        item.button = button.GameObject;
        return root;
    }
}
