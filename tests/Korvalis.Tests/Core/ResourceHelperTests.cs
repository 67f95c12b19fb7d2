/*
 * Checks how ResourceHelper loads content by path and remembers it. A fresh HeadlessHost per test
 * reads from a temporary content folder holding a single data file, while prefabs come from
 * templates registered with the static Resources class. The tests read Resources.LoadCount to tell
 * a real load from a cache hit, and ResourceHelper.CacheCount to see what was kept.
 */
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Tests.Core;

public sealed class ResourceHelperTests : IDisposable
{
    /// <summary>
    /// Created in a field initializer, so the path exists before the constructor body fills the
    /// folder and hands it to the host.
    /// </summary>
    private readonly string m_Content = Directory.CreateTempSubdirectory("korvalis-content").FullName;
    private readonly HeadlessHost m_Host;

    public ResourceHelperTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Content, "Data"));
        File.WriteAllBytes(Path.Combine(m_Content, "Data", "Brick.bytes"), [1, 2, 3]);
        m_Host = new HeadlessHost(new HeadlessOptions { ContentRoot = m_Content });
    }

    public void Dispose()
    {
        // The host goes first, so its content root is not deleted while it is still running.
        m_Host.Dispose();
        Directory.Delete(m_Content, recursive: true);
    }

    [Fact]
    public void A_path_is_loaded_once_and_then_served_from_the_cache_until_unloaded()
    {
        Resources.RegisterTemplate("Prefabs/brick", static () => new GameObject("brick"));
        // Loads are compared with this starting count, so the test does not depend on the counter
        // being zero.
        int before = Resources.LoadCount;

        var first = ResourceHelper.LoadPrefab("Prefabs/brick");
        Assert.NotNull(first);
        Assert.Same(first, ResourceHelper.LoadObject("Prefabs/brick"));
        Assert.Same(first, ResourceHelper.LoadObject<GameObject>("Prefabs/brick"));
        Assert.Equal(before + 1, Resources.LoadCount);
        Assert.Equal(1, ResourceHelper.CacheCount);

        ResourceHelper.UnLoadPrefab("Prefabs/brick");
        Assert.Equal(0, ResourceHelper.CacheCount);
        ResourceHelper.LoadPrefab("Prefabs/brick");
        ResourceHelper.ClearCache();
        Assert.Equal(0, ResourceHelper.CacheCount);
    }

    [Fact]
    public void A_missing_path_warns_on_every_call_and_caches_nothing()
    {
        using var log = Log.Capture();
        Assert.Null(ResourceHelper.LoadObject("Prefabs/none"));
        Assert.Null(ResourceHelper.LoadSprite("Sprites/none"));
        // Repeats the first path: two matching warnings show that the failed lookup was not
        // remembered.
        Assert.Null(ResourceHelper.LoadObject("Prefabs/none"));
        Assert.Equal(2, log.Count("can't load Object : Prefabs/none"));
        Assert.True(log.Contains("can't load Object : Sprites/none"));
        Assert.Equal(0, ResourceHelper.CacheCount);
    }

    [Fact]
    public void A_cached_resource_asked_for_as_another_kind_is_a_type_error()
    {
        Resources.RegisterTemplate("Prefabs/item", static () => new GameObject("item"));
        ResourceHelper.LoadPrefab("Prefabs/item");
        Assert.Throws<InvalidCastException>(() => ResourceHelper.LoadObject<Sprite>("Prefabs/item"));
    }

    [Fact]
    public void Game_data_bytes_bypass_the_cache_and_a_missing_table_gives_null_silently()
    {
        using var log = Log.Capture();
        var bytes = ResourceHelper.LoadGameData("Brick");
        Assert.Equal([1, 2, 3], bytes);
        // Equal content in a different array means the bytes were handed out anew.
        Assert.NotSame(bytes, ResourceHelper.LoadGameData("Brick"));
        Assert.Null(ResourceHelper.LoadGameData("Missing"));
        Assert.Equal(0, ResourceHelper.CacheCount);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("can't load", StringComparison.Ordinal));
    }
}
