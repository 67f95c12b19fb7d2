using System.Globalization;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Profile;

namespace Korvalis.UI.Shop;

/// <summary>
/// The player's gold and Gems inside the shop, which covers the menu's own counters: each frame
/// the labels take the profile's amounts, so a buy or an exchange shows at once.
/// </summary>
public sealed class UIShopWallet : Behaviour
{
    public UILabel? goldLabel;
    public UILabel? cashLabel;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (AppManager.Instance is not { } app)
            return;
        Show(goldLabel, app.Gold);
        Show(cashLabel, app.Cash);
    }

    private static void Show(UILabel? label, int amount)
    {
        if (label is null)
            return;
        string text = amount.ToString(CultureInfo.InvariantCulture);
        if (label.Text != text)
            label.Text = text;
    }
}
