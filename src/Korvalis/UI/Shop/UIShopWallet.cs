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

    private int? m_Gold;
    private int? m_Cash;

    protected override void OnEnable()
    {
        m_Gold = null;
        m_Cash = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Writes an amount only when it changed, so an open shop makes no text each frame.</summary>
    private void Refresh()
    {
        if (AppManager.Instance is not { } app)
            return;
        Show(goldLabel, app.Gold, ref m_Gold);
        Show(cashLabel, app.Cash, ref m_Cash);
    }

    private static void Show(UILabel? label, int amount, ref int? shown)
    {
        if (label is null || shown == amount)
            return;
        shown = amount;
        label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
