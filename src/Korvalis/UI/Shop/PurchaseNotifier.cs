using Korvalis.Core;
using Korvalis.Engine.Objects;

namespace Korvalis.UI.Shop;

/// <summary>
/// Confirms a skin buy or a gems-for-gold exchange with "Thank you." and, once the player
/// closes it with OK, tells every listener (the main menu refreshes its currency labels).
/// A game session empties the list when it starts; a menu adds itself each time it starts.
/// </summary>
public sealed class PurchaseNotifier : Singleton<PurchaseNotifier>
{
    private readonly List<Action?> m_Listener = [];

    public void AddListener(Action action) => m_Listener.Add(action);

    /// <summary>Removes the first registration of the same callback on the same object.</summary>
    public void RemoveListener(Action action) => m_Listener.Remove(action);

    public void RemoveAllListener() => m_Listener.Clear();

    /// <summary>Shows "Thank you." titled "SUCCESS"; closing it with OK notifies the listeners, the back key nobody.</summary>
    public void SuccessPurchase() => UIPopupBase.SimpleNotice("Thank you.", "SUCCESS", NotifyListener);

    /// <summary>
    /// Calls each listener in order, reading the list's size again before each step. A listener
    /// whose scene object is gone (a menu that ended without a game session in between) is skipped.
    /// </summary>
    private void NotifyListener()
    {
        for (int i = 0; i < m_Listener.Count; i++)
        {
            var listener = m_Listener[i];
            if (listener is null || listener.Target is Component { IsDestroyed: true })
                continue;
            listener();
        }
    }
}
