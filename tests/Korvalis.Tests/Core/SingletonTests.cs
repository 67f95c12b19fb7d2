/*
 * Verifies the life cycle of Singleton through a small Service subclass that counts its Init
 * calls. Reading Service.Instance either creates an object or adopts one already in the scene, and
 * after the runtime is told to quit it yields null. Each test runs in its own HeadlessHost.
 */
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;

namespace Korvalis.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Service : Singleton<Service>
    {
        public int InitCalls { get; private set; }

        /// <summary>
        /// Counting shows whether Init ran at all, and whether it ran more than once.
        /// </summary>
        public override void Init() => InitCalls++;
    }

    [Fact]
    public void First_use_creates_a_named_object_that_survives_scene_loads_and_inits_once()
    {
        SceneManager.RegisterScene("Empty", static () => { });
        var first = Service.Instance!;
        Assert.Equal("Service", first.GameObject.Name);
        Assert.Same(first, Service.Instance);
        Assert.Equal(1, first.InitCalls);

        // Loading another scene would normally take the object with it; the same instance must
        // still be there afterwards.
        m_Host.LoadScene("Empty");
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Service.Instance);
        Assert.Equal(1, first.InitCalls);
    }

    [Fact]
    public void A_service_placed_in_the_scene_is_used_without_init_and_a_second_one_destroys_itself()
    {
        var placed = new GameObject("placed").AddComponent<Service>();
        using var log = Korvalis.Engine.Logging.Log.Capture();
        Assert.Same(placed, Service.Instance);
        // Init belongs to the creation path, so an adopted component has not had it called.
        Assert.Equal(0, placed.InitCalls);

        var second = new GameObject("second");
        second.AddComponent<Service>();
        // The duplicate is gone once a frame has run, and its whole GameObject goes with it.
        m_Host.RunFrame();
        Assert.True(second.IsDestroyed);
        Assert.Contains("second Destroy !!!", log.Messages);
    }

    [Fact]
    public void After_quit_no_instance_is_handed_out_and_each_call_warns()
    {
        _ = Service.Instance;
        m_Host.Runtime.NotifyQuit();
        using var log = Korvalis.Engine.Logging.Log.Capture();
        Assert.Null(Service.Instance);
        Assert.Null(Service.Instance);
        Assert.True(Service.IsApplicationQuitting);
        Assert.Equal(2, log.Count("[Singleton] Instance 'Service' already destroyed on application quit. Won't create again - returning null."));
    }
}
