/*
 * Drives the admin command line in-process against a temporary data folder and judges it by exit
 * code, output and error text. Each test gets its own folder, which is deleted afterwards, and
 * successive commands within a test share state only through what is stored there. The cases cover
 * values reaching the game, seeding, refusals with and without force, and commands that need a
 * server. Most refusal tests also pin part of the message, so rewording one in the tool breaks
 * them.
 */
using Korvalis.Admin;
using Korvalis.Tests.Profile;

namespace Korvalis.Tests.Admin;

public sealed class AdminToolTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-admin").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// Puts --data-dir before the given arguments and captures both streams, so a test names only
    /// the command itself. Every call is a complete run of the tool with fresh writers.
    /// </summary>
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
        // The first host is disposed at the end of this statement, before the tool writes to the
        // same folder. Its 25 is the shipped default, which shows that the later 40 comes from the
        // set command.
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
        // The tree has to be filled first, otherwise the later seed would report far more than the
        // one removed skin.
        Assert.Equal(0, Run("seed").Code);
        Run("set", "shop/skin/105", "null");
        Run("set", "settings/init_gold", "\"999\"");
        Assert.Equal("null", Run("get", "shop/skin/105").Output.Trim());

        // Writing null removed the skin, so seeding puts its values back, while init_gold still
        // exists and is neither counted nor overwritten. The 4 fits a skin made of type,
        // price_type, price and icon, the fields skin 113 is written with in the cases below.
        var seed = Run("seed");
        Assert.Equal(0, seed.Code);
        Assert.Contains("Seeded 4 missing values", seed.Output, StringComparison.Ordinal);
        Assert.Contains("\"img_bar_05\"", Run("get", "shop/skin/105").Output, StringComparison.Ordinal);
        Assert.Equal("\"999\"", Run("get", "settings/init_gold").Output.Trim());
    }

    /// <summary>
    /// Code 1 stands for a path or JSON text that can't be used, here a dot in a key and an
    /// unclosed object. Code 2 stands for a command line that makes no command: get without a path,
    /// or an unknown word.
    /// </summary>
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

    /// <summary>
    /// Each row is a path, the JSON to write and a part of the expected error. Quoted digits are
    /// read as a number: "-500" in quotes fails on its range and is reported without quotes, while
    /// "abc" fails as no number and keeps them. For an object the message names the field at fault,
    /// as in shop/skin/113/price.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "settings/level_clear_gold", "\"abc\"", "settings/level_clear_gold takes a whole number like its shipped default 25, not \"abc\"" },
        { "settings/level_clear_gold", "2.5", "takes a whole number like its shipped default 25, not 2.5" },
        { "settings/open_level", "-4", "settings/open_level takes a whole number from 1 to 10000, not -4" },
        { "settings/init_gold", "\"-500\"", "settings/init_gold takes a whole number from 0 to 1000000, not -500" },
        { "settings/level_clear_gold", "2147483647", "not 2147483647" },
        { "settings/level_clear_gld", "5", "settings/level_clear_gld has no shipped default" },
        { "", "{\"x\":1}", "a write at the root replaces the whole tree, the players' cloud profiles included" },
        { "/users", "{\"p1\":{\"gold\":5}}", "users is part of the players' cloud profiles" },
        { "users/p1/gold", "5", "users/p1/gold is part of the players' cloud profiles" },
        { "shop/skin/113", "{\"type\":1,\"price_type\":3,\"price\":-800,\"icon\":\"img_ball_12\"}", "shop/skin/113/price takes a whole number from 0 to 1000000, not -800" },
        { "shop/store/1/price", "-100", "shop/store/1/price takes a whole number from 0 to 1000000, not -100" },
        { "daily_bonus/day_3", "{\"type\":1,\"value\":-5}", "daily_bonus/day_3/value takes a whole number from 0 to 1000000, not -5" },
        { "daily_bonus/day_3", "{\"type\":1}", "daily_bonus/day_3 lacks \"value\"" },
        { "shop/skin/113", "{\"type\":1,\"price_type\":3,\"price\":40,\"icon\":7}", "shop/skin/113/icon takes a text like its shipped default, not 7" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_set_unlike_the_shipped_default_or_over_the_players_records_is_refused_with_code_2_unless_forced(string path, string json, string message)
    {
        // Seeding gives a full tree to compare with, so a partial write by the refused command
        // would show up in the dump of the root.
        Assert.Equal(0, Run("seed").Code);
        string before = Run("get", "").Output;

        var refused = Run("set", path, json);

        Assert.Equal(2, refused.Code);
        Assert.Contains(message, refused.Error, StringComparison.Ordinal);
        Assert.Contains("use --force", refused.Error, StringComparison.Ordinal);
        Assert.Equal(before, Run("get", "").Output);
        // The same write now has to pass and change the tree, which proves that only the check
        // stood in its way. A new row therefore needs a value that differs from the seeded one.
        Assert.Equal(0, Run("--force", "set", path, json).Code);
        Assert.NotEqual(before, Run("get", "").Output);
    }

    /// <summary>
    /// A number in quotes, a whole object with a changed price, and null to remove a node all pass
    /// without force, even though this folder was never seeded.
    /// </summary>
    [Theory]
    [InlineData("settings/level_clear_gold", "\"35\"")]
    [InlineData("shop/skin/113", "{\"type\":1,\"price_type\":3,\"price\":4000,\"icon\":\"img_ball_12\"}")]
    [InlineData("shop/store/2", "null")]
    public void A_set_in_the_shape_of_the_shipped_default_is_written(string path, string json)
    {
        var result = Run("set", path, json);

        Assert.Equal(0, result.Code);
        // Compares parsed trees, so spacing in the output doesn't matter. For the null row both
        // sides parse to a null reference, which DeepEquals treats as equal.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(json), System.Text.Json.Nodes.JsonNode.Parse(Run("get", path).Output)));
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_is_refused_and_not_made()
    {
        string missing = Path.Combine(m_Dir, "nowhere");
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Calls the tool directly because the Run helper would put the existing temporary folder
        // in front.
        int code = AdminTool.Run(["--data-dir", missing, "get", "settings"], output, error);

        Assert.Equal(2, code);
        Assert.Contains("the data folder " + missing + " does not exist", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void The_commands_on_players_and_boards_say_that_they_need_the_server()
    {
        // The data folder is given but no server is, so the command has to stop with code 2 and
        // name the missing option.
        var result = Run("ban", "some_player");

        Assert.Equal(2, result.Code);
        Assert.Contains("ban works on the game server only: give --server URL", result.Error, StringComparison.Ordinal);
    }
}
