using Korvalis.Admin;
using Korvalis.Tests.Profile;

namespace Korvalis.Tests.Admin;

public sealed class AdminToolTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-admin").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = AdminTool.Run(["--data-dir", m_Dir, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_value_set_by_the_operator_is_used_at_the_next_start_of_the_game()
    {
        using (var first = new ProfileHost(m_Dir))
            Assert.Equal(25, first.Boot().GetClearRewardGold());

        Assert.Equal(0, Run("set", "settings/level_clear_gold", "40").Code);
        Assert.Equal("40", Run("get", "settings/level_clear_gold").Output.Trim());

        using var host = new ProfileHost(m_Dir);
        Assert.Equal(40, host.Boot().GetClearRewardGold());
    }

    [Fact]
    public void Seeding_restores_removed_nodes_and_keeps_changed_values()
    {
        Assert.Equal(0, Run("seed").Code);
        Run("set", "shop/skin/105", "null");
        Run("set", "settings/init_gold", "\"999\"");
        Assert.Equal("null", Run("get", "shop/skin/105").Output.Trim());

        var seed = Run("seed");
        Assert.Equal(0, seed.Code);
        Assert.Contains("Seeded 4 missing values", seed.Output, StringComparison.Ordinal);
        Assert.Contains("\"img_bar_05\"", Run("get", "shop/skin/105").Output, StringComparison.Ordinal);
        Assert.Equal("\"999\"", Run("get", "settings/init_gold").Output.Trim());
    }

    [Theory]
    [InlineData(1, "set", "settings/x.y", "1")]
    [InlineData(1, "set", "settings/x", "{not json")]
    [InlineData(2, "get")]
    [InlineData(2, "drop", "settings")]
    public void Bad_paths_values_and_commands_are_refused(int code, params string[] args)
    {
        var result = Run(args);
        Assert.Equal(code, result.Code);
        Assert.NotEmpty(result.Error);
    }
}
