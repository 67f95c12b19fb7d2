using Korvalis.Core;
using Korvalis.Engine.Objects;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Shop;

/// <summary>The skin tab: every ball and bar skin of the catalogue, by ascending id, in a recycling grid of tiles.</summary>
public sealed class UISkin : Behaviour
{
    public const string SkinItemPath = "Prefabs/skin_item";

    public UIGridReuse? contents;

    private readonly List<SkinData> m_DataList = [];
    private GameObject? m_SkinItem;

    /// <summary>Builds the tab on its first activation and starts loading a video for skin buys.</summary>
    protected override void Start()
    {
        m_SkinItem = ResourceHelper.LoadPrefab(SkinItemPath);
        m_DataList.Clear();
        m_DataList.AddRange(AppManager.Instance!.GetSkinDic().Values.OrderBy(static s => s.id));
        AdsManager.Instance?.RequestRewardBasedVideo(AdsType.PURCHASE_SKIN);
        InitUI();
    }

    public void InitUI()
    {
        if (m_DataList.Count == 0 || contents is null)
            return;
        contents.InitGrid(m_DataList.Count, OnMakeReuseCell);
    }

    public GameObject? OnMakeReuseCell(GameObject? reuseCell, int index)
    {
        var cell = reuseCell;
        if (cell is null)
        {
            if (m_SkinItem is null)
                return null;
            cell = GameObject.Instantiate(m_SkinItem);
        }
        var item = cell.GetComponent<UISkinItem>();
        if (item is not null)
        {
            item.SetParent(this);
            item.SetSkinData(m_DataList[index]);
        }
        return cell;
    }

    /// <summary>Takes the in-use mark off the first live tile showing skin <paramref name="id"/>.</summary>
    public void DeselectSkin(int id)
    {
        if (contents is null)
            return;
        foreach (var cell in contents.reuseCellList)
        {
            var item = cell.GetComponent<UISkinItem>();
            if (item?.GetData() is { } data && data.id == id)
            {
                item.SelectUsingItem(false);
                return;
            }
        }
    }
}
