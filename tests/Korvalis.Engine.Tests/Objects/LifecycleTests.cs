/*
 * Pins down the order in which a behaviour's callbacks run through creation, frames, disabling and
 * destruction. Recorder writes each callback to one static list, which tests clear before the part
 * they check. The host advances 1/60 s per frame while physics steps take 0.02 s, so whether
 * FixedUpdate appears depends on the time carried over from earlier frames. The last test uses
 * behaviours with look-alike methods to show that only the real overrides are called.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;

namespace Korvalis.Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// host and no carried-over time.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable already run inside AddComponent, before the caller has
        /// a reference to read from. The price is that the list outlives a test, so each test using
        /// it has to clear it first.
        /// </summary>
        public static List<string> Calls { get; } = [];

        public string Tag { get; set; } = "";

        protected internal override void Awake() => Calls.Add(Tag + "Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + "OnEnable");
        protected internal override void Start() => Calls.Add(Tag + "Start");
        protected internal override void FixedUpdate() => Calls.Add(Tag + "FixedUpdate");
        protected internal override void Update() => Calls.Add(Tag + "Update");
        protected internal override void LateUpdate() => Calls.Add(Tag + "LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Tag + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        Recorder.Calls.Clear();
        var obj = new GameObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], Recorder.Calls);

        Recorder.Calls.Clear();
        m_Host.RunFrames(2);
        // 2 frames of 1/60 s hold one 0.02 s physics step, taken in the second frame.
        Assert.Equal(["Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], Recorder.Calls);

        Recorder.Calls.Clear();
        GameObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        // The two earlier frames left 0.0333 - 0.02 = 0.0133 s. This frame brings that to 0.03 s,
        // enough for one more step, so FixedUpdate leads the list. The object still gets its full
        // frame before it is torn down.
        m_Host.RunFrame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation_and_children_follow_their_parent()
    {
        Recorder.Calls.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // Added under an inactive parent, the behaviour gets no callback yet, not even Awake.
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", Recorder.Calls[^1]);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_update_and_starts_when_enabled()
    {
        Recorder.Calls.Clear();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Enabled = false;
        m_Host.RunFrame();
        // Disabled before its first frame, the behaviour has not had Start, and the frame doesn't
        // give it one.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Recorder.Calls);
        Recorder.Calls.Clear();
        r.Enabled = true;
        m_Host.RunFrame();
        // Awake is not repeated. Start comes before FixedUpdate, which runs here because the
        // disabled frame's time counts too: 2/60 s holds one 0.02 s step.
        Assert.Equal(["OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Recorder.Calls);
    }

    /// <summary>
    /// Declares each hook name twice, once as the real override and once with other parameters, so
    /// a lookup by name alone would be ambiguous or pick the wrong one.
    /// </summary>
    private sealed class Overloads : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Update(float seconds) => Calls.Add("Update(" + seconds + ")");

        public void OnApplicationPause() => Calls.Add("OnApplicationPause()");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnApplicationPause(bool paused) => Calls.Add("Pause " + paused);
    }

    /// <summary>
    /// Has a LateUpdate with a parameter but no override, so the frame must leave its total at 0.
    /// </summary>
    private sealed class OnlyNamesakes : Behaviour
    {
        public int Calls { get; private set; }

        public void LateUpdate(int frame) => Calls += frame;
    }

    [Fact]
    public void Methods_that_share_a_hook_name_with_other_parameters_are_no_hooks_and_break_nothing()
    {
        var obj = new GameObject("overloads");
        var both = obj.AddComponent<Overloads>();
        var namesakes = obj.AddComponent<OnlyNamesakes>();

        m_Host.RunFrame();
        m_Host.Runtime.NotifyPause(true);

        Assert.Equal(["Update", "Pause True"], both.Calls);
        Assert.Equal(0, namesakes.Calls);
    }
}
