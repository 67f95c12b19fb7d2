/*
 * Checks which listeners are called after a purchase, in what order and when. SuccessPurchase only
 * opens a thank-you notice; the listeners run once that notice is confirmed with OK. Callbacks
 * append to m_Calls, so the list records both who was called and the order.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Templates;
using Korvalis.UI;
using Korvalis.UI.Shop;

namespace Korvalis.Tests.UI.Shop;

public sealed class PurchaseNotifierTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Calls = [];

    public PurchaseNotifierTests() => PopupTemplates.Register();

    public void Dispose() => m_Host.Dispose();

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Must be set before Refresh runs, as the test does right after adding the component.
        /// </summary>
        public List<string>? calls;

        public void Refresh() => calls!.Add(GameObject.Name);
    }

    private void CloseWithOk()
    {
        // OK is pressed only after the popup has had time to open, and the second wait lets it
        // close.
        m_Host.RunSeconds(0.3f);
        UIPopupBase.CurrentPopup()!.OnPopupOk();
        m_Host.RunSeconds(0.3f);
    }

    [Fact]
    public void Listeners_run_in_order_after_ok_with_duplicates_and_ones_added_meanwhile_while_removed_null_and_dead_ones_are_skipped()
    {
        var notifier = PurchaseNotifier.Instance!;
        Action a = () => m_Calls.Add("a");
        var dead = new GameObject("dead").AddComponent<Listener>();
        dead.calls = m_Calls;
        var alive = new GameObject("alive").AddComponent<Listener>();
        alive.calls = m_Calls;
        notifier.AddListener(a);
        notifier.AddListener(dead.Refresh);
        notifier.AddListener(null!);
        notifier.AddListener(() =>
        {
            m_Calls.Add("b");
            // Added while the listeners are being called, this one still runs in the same round,
            // at the end.
            notifier.AddListener(() => m_Calls.Add("late"));
        });
        notifier.AddListener(a);
        notifier.AddListener(alive.Refresh);
        // The listener stays registered, but its component is destroyed and it must be passed
        // over.
        GameObject.Destroy(dead.GameObject);
        // Removes one registration of the two, the earlier one, which is why "a" comes after "b"
        // in the result.
        notifier.RemoveListener(a);

        notifier.SuccessPurchase();
        Assert.Equal(("SUCCESS", "Thank you."), (UIPopupBase.CurrentPopup()!.PopupTitle, UIPopupBase.CurrentPopup()!.PopupText));
        Assert.Empty(m_Calls);
        CloseWithOk();

        Assert.Equal(["b", "a", "alive", "late"], m_Calls);
        Assert.Equal(0, UIPopupBase.PopupCount);
    }

    [Fact]
    public void After_removing_every_listener_a_purchase_notifies_nobody()
    {
        var notifier = PurchaseNotifier.Instance!;
        notifier.AddListener(() => m_Calls.Add("menu"));
        notifier.RemoveAllListener();

        notifier.SuccessPurchase();
        CloseWithOk();

        Assert.Empty(m_Calls);
    }
}
