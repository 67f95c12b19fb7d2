using Korvalis.Engine.Objects;

namespace Korvalis.UI.Shop;

/// <summary>
/// The shop popup: tab 1 is the store (gems for gold), tab 2 the ball and bar skins. Only the
/// selected tab's content is active, so a tab builds its grid when it is first shown.
/// </summary>
public sealed class UIPopupShop : UIPopupBase
{
    public const int StoreTab = 1;
    public const int SkinTab = 2;

    /// <summary>The store tab's content (carries <see cref="UIStore"/>).</summary>
    public GameObject? store;

    /// <summary>The skin tab's content (carries <see cref="UISkin"/>).</summary>
    public GameObject? skin;

    private int m_Tab = StoreTab;

    /// <summary>The tab shown: 1 for the store, 2 for the skins.</summary>
    public int Tab => m_Tab;

    /// <summary>Shows tab <paramref name="index"/>: 1 is the store, any other value the skins.</summary>
    public void SelectTab(int index)
    {
        m_Tab = index;
        bool isStore = index == StoreTab;
        Transform.Find("tab/store/dark")?.GameObject.SetActive(!isStore);
        Transform.Find("tab/skin/dark")?.GameObject.SetActive(isStore);
        store?.SetActive(isStore);
        skin?.SetActive(!isStore);
    }

    public void OnClickStoreTab()
    {
        if (m_Tab != StoreTab)
            SelectTab(StoreTab);
    }

    public void OnClickSkinTab()
    {
        if (m_Tab != SkinTab)
            SelectTab(SkinTab);
    }
}
