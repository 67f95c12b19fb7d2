/*
 * Checks when a requested scene replaces the current one and which objects outlive the change.
 * Scenes are registered as a name with a build callback, which creates the scene's objects when it
 * is loaded. SceneManager.LoadScene only records a request that RunFrame carries out, while the
 * host's own LoadScene has built the scene by the time it returns.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;

namespace Korvalis.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_only_kept_roots_survive_with_their_children()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("Menu", static () => _ = new GameObject("menu root"));
        SceneManager.RegisterScene("Game", static () => _ = new GameObject("game root"));
        host.LoadScene("Menu");
        var service = new GameObject("service");
        var child = new GameObject("child");
        child.Transform.SetParent(service.Transform);
        // Marking the child keeps its root too: service is never marked itself, yet it survives,
        // and the path lookup at the end finds the child still under it.
        GameObject.DontDestroyOnLoad(child);
        var local = GameObject.Find("menu root")!;

        SceneManager.LoadScene("Game");
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("menu root"));
        host.RunFrame();

        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.True(local.IsDestroyed);
        Assert.False(service.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(GameObject.Find("game root"));
        Assert.Same(child, GameObject.Find("service/child"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        SceneManager.LoadScene("Nowhere");
        host.RunFrame();
        Assert.True(log.Contains("Scene 'Nowhere' couldn't be loaded because it has not been registered."));
        // The failed request is dropped, not kept for another try in the next frame.
        Assert.False(SceneManager.IsLoadPending);
    }

    [Fact]
    public void A_scene_listener_that_throws_is_reported_and_the_objects_destroyed_in_the_build_still_go()
    {
        using var host = new HeadlessHost { ThrowOnException = false };
        GameObject? scratch = null;
        SceneManager.RegisterScene("Menu", () =>
        {
            scratch = new GameObject("scratch");
            // Destroy is called while the scene is still being built, and the listener throws
            // during the same load. The object must be gone when LoadScene returns, so the
            // exception may not cut the clean-up short.
            GameObject.Destroy(scratch);
        });
        SceneManager.SceneLoaded += static _ => throw new InvalidOperationException("listener broke");

        host.LoadScene("Menu");

        Assert.True(scratch!.IsDestroyed);
        Assert.Single(host.Runtime.Exceptions);
    }
}
