using Korvalis.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Tests.Cloud;

public sealed class SqliteCloudDatabaseTests : IAsyncLifetime
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-db").FullName;
    private SqliteCloudDatabase m_Db = null!;

    private string File => Path.Combine(m_Dir, "test.db");

    public Task InitializeAsync()
    {
        m_Db = new SqliteCloudDatabase(File);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        m_Db.Dispose();
        Directory.Delete(m_Dir, recursive: true);
        return Task.CompletedTask;
    }

    private List<string> Rows()
    {
        using var connection = new SqliteConnection("Data Source=" + File + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path || '=' || value FROM nodes ORDER BY path";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }

    [Fact]
    public async Task A_subtree_is_stored_one_row_per_leaf_and_read_back_whole()
    {
        await m_Db.WriteAsync("shop", new Dictionary<string, object> { ["store"] = new Dictionary<string, object> { ["1"] = new Dictionary<string, object> { ["name"] = "Pouch", ["price"] = 20 } }, ["skin"] = new Dictionary<string, object> { ["105"] = new Dictionary<string, object> { ["type"] = 2 } } });
        await m_Db.WriteAsync("shopping", 1);

        Assert.Equal(["shop/skin/105/type=2", "shop/store/1/name=\"Pouch\"", "shop/store/1/price=20", "shopping=1"], Rows());
        var shop = await m_Db.ReadAsync("/shop/");
        Assert.Equal("""{"skin":{"105":{"type":2}},"store":{"1":{"name":"Pouch","price":20}}}""", shop.GetRawJsonValue());
        Assert.Equal("shop", shop.Key);
        Assert.Equal(20L, shop.Child("store/1/price").Value);
        Assert.Equal("105", shop.Child("skin").Children.Single().Key);
    }

    [Fact]
    public async Task A_write_touches_only_its_own_row_and_replaces_what_was_above_or_below()
    {
        await m_Db.WriteAsync("users/u/clearlevel", new[] { 0, 3, 2 });
        await m_Db.WriteAsync("users/u/clearlevel/3", 1);
        Assert.Equal(["users/u/clearlevel/0=0", "users/u/clearlevel/1=3", "users/u/clearlevel/2=2", "users/u/clearlevel/3=1"], Rows());

        await m_Db.WriteAsync("users/u/clearlevel/3/deeper", true);
        await m_Db.WriteAsync("users/u/clearlevel", "flat");
        Assert.Equal(["users/u/clearlevel=\"flat\""], Rows());

        await m_Db.WriteAsync("users/u/clearlevel", null);
        Assert.Empty(Rows());
        Assert.False((await m_Db.ReadAsync("users/u")).Exists);
    }

    [Fact]
    public async Task Children_come_integer_keys_first_in_numeric_order_then_text()
    {
        var values = new Dictionary<string, object> { ["b"] = 1, ["10"] = 1, ["2"] = 1, ["-1"] = 1, ["02"] = 1, ["A"] = 1, ["1"] = 1 };
        await m_Db.WriteAsync("n", values);
        var keys = (await m_Db.ReadAsync("n")).Children.Select(c => c.Key);
        Assert.Equal(["-1", "1", "2", "10", "02", "A", "b"], keys);
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("a/$b")]
    [InlineData("a/[0]")]
    [InlineData("a/b#")]
    public void Keys_with_reserved_characters_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => { _ = m_Db.WriteAsync(path, 1); });
    }

    [Fact]
    public async Task Completions_run_off_the_calling_thread_and_writes_land_in_order()
    {
        int caller = Environment.CurrentManagedThreadId;
        var writes = Enumerable.Range(1, 50).Select(i => m_Db.WriteAsync("count", i)).ToList();
        int? completedOn = null;
        var read = m_Db.ReadAsync("count").ContinueWith(t => { completedOn = Environment.CurrentManagedThreadId; return t.Result; }, TaskScheduler.Default);
        Assert.Equal(50L, (await read).Value);
        Assert.NotEqual(caller, completedOn);
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
    }

    [Fact]
    public async Task Seeding_fills_only_what_is_missing_and_respects_removals_unless_forced()
    {
        const string defaults = """{"settings":{"a":1,"b":2},"shop":{"skin":{"1":{"price":10},"2":{"price":20}}}}""";
        await m_Db.WriteAsync("settings/a", 100);
        await m_Db.WriteAsync("shop/skin/2", "retired");

        Assert.Equal(2, await m_Db.SeedAsync(defaults, force: false));
        Assert.Equal("""{"settings":{"a":100,"b":2},"shop":{"skin":{"1":{"price":10},"2":"retired"}}}""", (await m_Db.ReadAsync("")).GetRawJsonValue());

        await m_Db.WriteAsync("settings/b", null);
        Assert.Equal(0, await m_Db.SeedAsync(defaults, force: false));
        Assert.Equal(1, await m_Db.SeedAsync(defaults, force: true));
        Assert.Equal(2L, (await m_Db.ReadAsync("settings/b")).Value);
    }

    [Fact]
    public async Task Values_survive_reopening_the_file_with_their_types()
    {
        await m_Db.WriteAsync("v", new Dictionary<string, object> { ["i"] = 25, ["s"] = "25", ["b"] = true, ["d"] = 1.5 });
        m_Db.Dispose();
        m_Db = new SqliteCloudDatabase(File);
        var v = await m_Db.ReadAsync("v");
        Assert.Equal<object?>([true, 1.5, 25L, "25"], v.Children.Select(c => c.Value));
    }
}
