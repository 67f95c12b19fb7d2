/*
 * Tests the object tree: lookup by path, deferred destruction, and which behaviours hear pause,
 * focus and quit. The Child helper builds the trees, and Counter logs the callbacks it receives so
 * that tests can compare order and number. Destruction completes only when the host runs a frame,
 * so those tests call Destroy, check the state in between, and then step the host.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tests.Objects;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        // With worldPositionStays off, the child keeps its local values and takes its place
        // relative to the parent.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    [Fact]
    public void Find_by_path_walks_names_and_skips_what_is_inactive()
    {
        var ui = new GameObject("ui");
        var top = Child(ui, "top");
        var gold = Child(top, "gold");
        var label = Child(gold, "label");
        Child(ui, "bottom");

        Assert.Same(label.Transform, ui.Transform.Find("top/gold/label"));
        Assert.Same(top.Transform, ui.Transform.Find("top"));
        Assert.Null(ui.Transform.Find("top/silver"));
        // Transform.Find starts at direct children, so a grandchild's bare name finds nothing,
        // while GameObject.Find below accepts the same name at any depth.
        Assert.Null(ui.Transform.Find("gold"));
        Assert.Same(label, GameObject.Find("ui/top/gold/label"));
        Assert.Same(gold, GameObject.Find("gold"));

        top.SetActive(false);
        // Transform.Find sees inactive children; the scene-wide search does not.
        Assert.Same(label.Transform, ui.Transform.Find("top/gold/label"));
        Assert.Null(GameObject.Find("ui/top/gold/label"));
        // The label itself was never switched off; it is hidden from the search because its parent
        // "top" is inactive.
        Assert.Null(GameObject.Find("label"));
    }

    /// <summary>
    /// Keeps its log per instance, unlike a static list, so two counters in one test can be told
    /// apart. OnEnable is not logged, so activation leaves no entry.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        protected internal override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);

        protected internal override void OnApplicationFocus(bool focused) => Calls.Add("focus " + focused);

        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_subtree_once()
    {
        var parent = new GameObject("parent");
        var child = Child(parent, "child");
        var counter = child.AddComponent<Counter>();
        GameObject.Destroy(parent);
        // The second call on the same object must add nothing: the log below still holds one
        // OnDisable and one OnDestroy.
        GameObject.Destroy(parent);
        Assert.True(parent.IsDestroyPending);
        // Until the frame ends, the doomed objects can still be found by path.
        Assert.Same(child, GameObject.Find("parent/child"));
        m_Host.RunFrame();
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("parent"));
        Assert.Equal(["OnDisable", "OnDestroy"], counter.Calls);
    }

    [Fact]
    public void Destroying_an_inactive_object_does_not_disable_it_a_second_time()
    {
        var obj = new GameObject("pooled");
        var counter = obj.AddComponent<Counter>();
        // This logs the only OnDisable expected; the later destruction adds OnDestroy alone.
        obj.SetActive(false);
        GameObject.Destroy(obj);
        m_Host.RunFrame();
        Assert.Equal(["OnDisable", "OnDestroy"], counter.Calls);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_behaviours_and_quit_only_once()
    {
        var counter = new GameObject("a").AddComponent<Counter>();
        var asleep = new GameObject("b");
        var other = asleep.AddComponent<Counter>();
        asleep.SetActive(false);
        // Deactivation has just logged OnDisable, so the list is emptied to leave only what the
        // notifications might add.
        other.Calls.Clear();

        m_Host.Runtime.NotifyFocus(false);
        m_Host.Runtime.NotifyPause(true);
        m_Host.Runtime.NotifyPause(false);
        m_Host.Runtime.NotifyQuit();
        m_Host.Runtime.NotifyQuit();
        Assert.Equal(["focus False", "pause True", "pause False", "quit"], counter.Calls);
        Assert.Empty(other.Calls);
    }
}
