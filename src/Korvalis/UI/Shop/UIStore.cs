using Korvalis.Core;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI.Shop;

/// <summary>The store tab: the store rows 1 to <see cref="AppManager.StoreCount"/> in a recycling grid.</summary>
public sealed class UIStore : Behaviour
{
    public const string StoreItemPath = "Prefabs/store_item";

    public UIGridReuse? contents;

    /// <summary>Lets the empty part of the list be dragged; wired in the template.</summary>
    public UIDragScrollView? dragScroll;

    private GameObject? m_StoreItem;

    /// <summary>Builds the tab on its first activation; it waits for no other service.</summary>
    protected override void Start()
    {
        m_StoreItem = ResourceHelper.LoadPrefab(StoreItemPath);
        InitUI();
    }

    public void InitUI()
    {
        int count = AppManager.Instance!.StoreCount;
        if (count == 0 || contents is null)
            return;
        contents.InitGrid(count, OnMakeReuseCell);
    }

    public GameObject? OnMakeReuseCell(GameObject? reuseCell, int index)
    {
        var cell = reuseCell;
        if (cell is null)
        {
            if (m_StoreItem is null)
                return null;
            cell = GameObject.Instantiate(m_StoreItem);
        }
        if (AppManager.Instance!.GetStoreData(index + 1) is { } data)
            cell.GetComponent<UIStoreItem>()?.SetStoreData(data);
        return cell;
    }
}
