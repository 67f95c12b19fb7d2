using System.Globalization;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;
using Korvalis.Services;

namespace Korvalis.UI.Shop;

/// <summary>
/// One tile of the skin tab: for sale (price or video mark), owned (check mark), owned and in
/// use (check and in-use frame), or not for sale (no mark). Tapping buys, watches a video for,
/// or selects the skin.
/// </summary>
public sealed class UISkinItem : Behaviour
{
    public UISprite? icon;
    public UILabel? price;

    /// <summary>How much bigger than in play a ball skin is drawn on the tile.</summary>
    public float ballIconScale = 3f;

    /// <summary>How much bigger than in play a bar skin is drawn on the tile.</summary>
    public float barIconScale = 1.25f;

    private bool m_AlreadyHas;
    private bool m_Using;
    private SkinData? m_Data;
    private UISkin? m_Parent;

    public void SetParent(UISkin parent) => m_Parent = parent;

    public SkinData? GetData() => m_Data;

    public void SetSkinData(SkinData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Data = data;
        if (icon is not null)
        {
            icon.SpriteName = data.icon;
            icon.MakePixelPerfect();
            float scale = data.type == SkinData.TypeBall ? ballIconScale : barIconScale;
            icon.SetSize(icon.Width * scale, icon.Height * scale);
        }
        m_AlreadyHas = false;
        m_Using = false;
        if (price is not null)
            price.Text = data.price.ToString(CultureInfo.InvariantCulture);
        SetButtonType();
        var app = AppManager.Instance!;
        if (app.HasSkin(data.id))
        {
            m_AlreadyHas = true;
            HideAllButtonIcons();
            Show("button/check", true);
            m_Using = (data.type == SkinData.TypeBall && app.UsingBall == data.id) || (data.type == SkinData.TypeBar && app.UsingBar == data.id);
        }
        SelectUsingItem(m_Using);
    }

    /// <summary>Shows the price mark of the skin's price type: video, Gems with the price, gold with the price, or none.</summary>
    public void SetButtonType()
    {
        HideAllButtonIcons();
        switch (m_Data?.price_type)
        {
            case SkinData.PriceVideo:
                Show("button/ads", true);
                break;
            case SkinData.PriceCash:
                Show("button/icon/1", true);
                price?.GameObject.SetActive(true);
                break;
            case SkinData.PriceGold:
                Show("button/icon/2", true);
                price?.GameObject.SetActive(true);
                break;
        }
    }

    public void SelectUsingItem(bool isUsing)
    {
        Show("button/selected", isUsing);
        m_Using = isUsing;
    }

    public void OnClickBuyOrSelect()
    {
        if (m_Data is not { } data)
            return;
        var app = AppManager.Instance!;
        if (!m_AlreadyHas)
        {
            switch (data.price_type)
            {
                case SkinData.PriceVideo:
                    AdsManager.Instance?.RewardBasedVideoShow(OnVideoRewarded, OnVideoClosed);
                    break;
                case SkinData.PriceCash:
                    AskToBuy(app.Cash, "Not enough Gems.", "Gems?", () => app.UseCash(data.price));
                    break;
                case SkinData.PriceGold:
                    AskToBuy(app.Gold, "Not enough gold.", "Gold?", () => app.UseGold(data.price));
                    break;
            }
            return;
        }
        if (m_Using)
            return;
        DeselectCurrentOfKind(data);
        if (data.type == SkinData.TypeBall)
            app.SelectBall(data.id);
        else
            app.SelectBar(data.id);
        SelectUsingItem(true);
    }

    /// <summary>A paid skin: owned, in use, and the previous skin of its kind out of use; then "Thank you.".</summary>
    public void SuccessBuy()
    {
        if (m_Data is not { } data)
            return;
        TakeOwnership(data);
        HideAllButtonIcons();
        Show("button/check", true);
        PurchaseNotifier.Instance?.SuccessPurchase();
        m_AlreadyHas = true;
        m_Using = true;
        SelectUsingItem(true);
    }

    private void AskToBuy(int balance, string shortText, string unit, Action pay)
    {
        int cost = m_Data!.price;
        if (balance < cost)
        {
            UIPopupBase.SimpleNotice(shortText, "NOTICE");
            return;
        }
        UIPopupBase.SimpleNotice("Buy for " + cost.ToString(CultureInfo.InvariantCulture) + unit, "NOTICE", () =>
        {
            pay();
            AppManager.Instance!.AddPurchaseCount(1);
            SuccessBuy();
        });
    }

    private void OnVideoRewarded()
    {
        m_AlreadyHas = true;
        m_Using = true;
    }

    /// <summary>The video closed: only a watched one (its reward set the in-use flag) hands the skin over.</summary>
    private void OnVideoClosed()
    {
        if (!m_Using || m_Data is not { } data)
            return;
        TakeOwnership(data);
        SelectUsingItem(true);
        HideAllButtonIcons();
        Show("button/check", true);
    }

    /// <summary>Takes the in-use mark off the current skin of the same kind, then records the skin as bought and in use.</summary>
    private void TakeOwnership(SkinData data)
    {
        DeselectCurrentOfKind(data);
        if (data.type == SkinData.TypeBall)
            AppManager.Instance!.BuyBall(data.id);
        else
            AppManager.Instance!.BuyBar(data.id);
    }

    /// <summary>Takes the in-use mark off the tile of the ball or bar in use now, whichever kind <paramref name="data"/> is.</summary>
    private void DeselectCurrentOfKind(SkinData data)
    {
        var app = AppManager.Instance!;
        m_Parent?.DeselectSkin(data.type == SkinData.TypeBall ? app.UsingBall : app.UsingBar);
    }

    private void HideAllButtonIcons()
    {
        price?.GameObject.SetActive(false);
        Show("button/check", false);
        Show("button/icon/1", false);
        Show("button/icon/2", false);
        Show("button/ads", false);
    }

    private void Show(string path, bool active) => Transform.Find(path)?.GameObject.SetActive(active);
}
