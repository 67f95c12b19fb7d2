using System.Globalization;
using System.Numerics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI.Shop;

/// <summary>
/// One row of the store tab: an exchange of Gems for gold (type 2), which says how much gold it
/// gives under its name and has a green price button, or a row shown for information (type 3),
/// whose figure sits on a flat plate that does not look or react like a button.
/// </summary>
public sealed class UIStoreItem : Behaviour
{
    /// <summary>Local x of the price label next to its currency icon.</summary>
    public const float PriceX = 25f;

    public const string ButtonSprite = "img_btn_small_green";
    public const string PlateSprite = "img_counter_bg";

    /// <summary>Local y of the name when the gold amount shows under it, and when it is alone.</summary>
    public const float NameWithAmountY = 20f;

    public UISprite? icon;
    public UILabel? itemName;
    public GameObject? button;

    private int m_Type;
    private StoreData? m_Data;

    public void SetStoreData(StoreData? data)
    {
        if (data is null)
            return;
        m_Data = data;
        m_Type = data.type;
        if (icon is not null)
        {
            icon.SpriteName = data.icon;
            icon.MakePixelPerfect();
        }
        if (itemName is not null)
            itemName.Text = data.name;
        Show("check", false);
        ShowAmount(m_Type == StoreData.TypeExchange ? data.value : null);
        LookLikeButton(m_Type != StoreData.TypeInformation);
        if (m_Type != StoreData.TypeExchange && m_Type != StoreData.TypeInformation)
            return;
        Show("icon/1", m_Type == StoreData.TypeExchange);
        Show("icon/2", m_Type == StoreData.TypeInformation);
        if (button?.Transform.Find("price") is { } priceChild)
        {
            var p = priceChild.LocalPosition;
            priceChild.LocalPosition = new Vector3(PriceX, p.Y, p.Z);
            if (priceChild.GameObject.GetComponent<UILabel>() is { } label)
                label.Text = data.price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>An exchange row: asks to pay its Gems, then adds its gold and says "Thank you.".</summary>
    public void OnClickPurchase()
    {
        if (m_Type != StoreData.TypeExchange || m_Data is not { } data)
            return;
        var app = AppManager.Instance!;
        if (app.Cash < data.price)
        {
            UIPopupBase.SimpleNotice("Not enough Gems.", "NOTICE");
            return;
        }
        UIPopupBase.SimpleNotice("Buy for " + data.price.ToString(CultureInfo.InvariantCulture) + "Gems?", "NOTICE", () =>
        {
            app.UseCash(data.price);
            app.AddGold(data.value);
            app.AddPurchaseCount(1);
            PurchaseNotifier.Instance?.SuccessPurchase();
        });
    }

    private void Show(string path, bool active) => button?.Transform.Find(path)?.GameObject.SetActive(active);

    /// <summary>The gold an exchange gives, under the name; null hides it and centres the name.</summary>
    private void ShowAmount(int? gold)
    {
        var amount = Transform.Find("amount");
        amount?.GameObject.SetActive(gold is not null);
        if (gold is { } value && amount?.Find("value")?.GameObject.GetComponent<UILabel>() is { } label)
            label.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        if (itemName is not null)
        {
            var p = itemName.Transform.LocalPosition;
            itemName.Transform.LocalPosition = new Vector3(p.X, gold is null ? 0f : NameWithAmountY, p.Z);
            itemName.SetSize(itemName.Width, gold is null ? 110f : 64f);
        }
    }

    /// <summary>A button that reacts for an exchange; for an information row a flat plate that takes no press.</summary>
    private void LookLikeButton(bool isButton)
    {
        if (button?.GetComponent<UIButton>() is not { } b)
            return;
        b.NormalSprite = isButton ? ButtonSprite : PlateSprite;
        b.Enabled = isButton;
    }
}
