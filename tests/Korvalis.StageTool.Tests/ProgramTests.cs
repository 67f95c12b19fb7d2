/*
 * Runs the level tool's export, dump, check and stars commands on a small source set and checks
 * exit codes, messages and files. Each test starts from the set that SourceFixture provides, edits
 * a file or two under Root where it needs a mistake or measured times, and calls Run, which hands
 * back the exit code, the output and the errors. Exported tables go to Out, and one test loads
 * them with the game's own DataManager. Many expected messages carry line numbers, so they depend
 * on the exact text of the fixture's files and of the constants here.
 */
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Newtonsoft.Json.Linq;

namespace Korvalis.StageTool.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test edits a source set of
    /// its own and Dispose clears up after it.
    /// </summary>
    private readonly SourceFixture m_Src = new();

    public void Dispose() => m_Src.Dispose();

    [Fact]
    public void Exported_tables_read_back_through_the_game_reader_as_the_sources_say()
    {
        Assert.Equal(0, m_Src.Run("export", m_Src.Root, m_Src.Out).Code);

        // The host has to exist before the GameObject is made, and is disposed at the end of the
        // test because only one runtime may exist at a time.
        using var host = new HeadlessHost();
        var data = new GameObject("data").AddComponent<DataManager>();
        // The reader asks for tables by bare name, so this also checks that export names its files
        // as the game expects.
        data.Init(new KVDataContainer(name => File.ReadAllBytes(Path.Combine(m_Src.Out, name + ".bytes"))));

        Assert.Null(data.LoadError);
        Assert.Equal(2, data.GetStageCount());
        var second = data.GetStageInfo(2)!;
        Assert.Equal(("Second", 5, 4, 100, 40, 20, 8, 2), (second.Desc, second.BallSpeed, second.BrickGap, second.BrickScale, second.Star3, second.Star2, second.SizeX, second.SizeY));
        // The palette slots come out in source order; a slot the level does not use reads as brick
        // 0.
        Assert.Equal((1, 11, 9, 0), (second.Brick1, second.Brick2, second.Brick3, second.Brick4));
        // Draws a grid as text: a dot for no brick, the item number for a breakable brick, X for
        // an unbreakable one. The source row 1a....11 becomes 01....00, since brick 11 carries
        // item 1 and brick 1 carries none. Drawing items instead of brick IDs shows that the brick
        // table was joined to the grid.
        string Draw(List<List<KVBrick?>> grid) => string.Join("/", grid.Select(line => string.Concat(line.Select(b => b is null ? "." : b.Breakable ? b.Item.ToString(System.Globalization.CultureInfo.InvariantCulture) : "X"))));
        Assert.Equal("01....00/.0.XX.0.", Draw(data.GetStageData(2)));
        Assert.Equal("02....00/.0.XX.0.", Draw(data.GetStageData(1, isEvent: true)));
        // Follows a chain over two tables: brick 71 carries item 2, and item 2 has Type 10.
        Assert.Equal(10, data.GetDropItem(data.GetBrickData(71)!.Item)!.Type);
        Assert.Equal(5, data.GetAttackItem(1)!.Damage);
    }

    [Fact]
    public void Dump_prints_each_row_as_an_object_with_the_columns_in_file_order()
    {
        m_Src.Run("export", m_Src.Root, m_Src.Out);
        var (code, output, _) = m_Src.Run("dump", Path.Combine(m_Src.Out, "Brick.bytes"));

        Assert.Equal(0, code);
        var rows = JArray.Parse(output);
        // The rows keep the order of the source table, 1, 9, 11, 71, so rows[1] is brick 9 and
        // rows[2] brick 11.
        Assert.Equal(4, rows.Count);
        // JObject keeps properties in the order they were read, so this compares the order as well
        // as the names.
        Assert.Equal(["ID", "Hp", "Breakable", "Item", "VisualType", "Kind", "KindValue"], ((JObject)rows[2]).Properties().Select(p => p.Name));
        // The fixture's bricks.txt has no Kind or KindValue column; the exported table has both,
        // filled with 0.
        Assert.Equal("{\"ID\":9,\"Hp\":0,\"Breakable\":false,\"Item\":0,\"VisualType\":0,\"Kind\":0,\"KindValue\":0}", rows[1].ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void Dump_reports_a_damaged_file_without_a_stack_trace()
    {
        var path = Path.Combine(m_Src.Root, "Broken.bytes");
        File.WriteAllBytes(path, [9, 9, 9, 9, 9, 9, 9]);

        var (code, _, errors) = m_Src.Run("dump", path);

        Assert.Equal(1, code);
        // The table's name in the message is the file name without its extension. StartsWith makes
        // the message the first thing printed.
        Assert.StartsWith("Table Broken is corrupt at offset", errors, StringComparison.Ordinal);
    }

    private const string KindlessBricks = "ID Hp Breakable Item VisualType\n1 1 yes 0 0\n9 0 no 0 0\n11 1 yes 1 1\n71 1 yes 2 10\n";

    /// <summary>The fixture's brick table with the kind columns, its first row replaced by <paramref name="first"/>.</summary>
    private static string WithKinds(string first) => "ID Hp Breakable Item VisualType Kind KindValue\n" + first + "\n9 0 no 0 0 0 0\n11 1 yes 1 1 0 0\n71 1 yes 2 10 0 0\n";

    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        { "stages/002.txt", "1a....11", "1a....1?", "002.txt:14: unknown palette character '?' in column 8" },
        { "stages/002.txt", "1a....11", new string('1', 41), "002.txt:14: the row has 41 columns, more than 40" },
        { "stages/002.txt", ".1.XX.1.", ".1.XX.1", "002.txt:15: the row has 7 columns but the first row has 8" },
        { "stages/002.txt", "X  9", "X  9\n2 1\n3 1\n4 1\n5 1\n6 1\n7 1\n8 1\n0 1\n", "002.txt:19: more than 10 palette slots" },
        { "stages/002.txt", "a  11", "a  12", "002.txt:10: brick type 12 is not in the brick table" },
        { "stages/002.txt", "a  11", "a  71", "002.txt:10: brick type 71 drops cash, which only event levels may" },
        { "stages/002.txt", "BrickScale  100", "BrickScale  120", "002.txt:14: the brick in row 1, column 1 (centre -2.828, 4.3) reaches past the side walls" },
        { "stages/002.txt", ".1.XX.1.", "XXXXXXXX\n1111....", "002.txt:14: the brick in column 1 is walled in by unbreakable bricks" },
        { "stages/002.txt", "Star2       20", "Star2       0", "002.txt:6: Star2 is 0; it must be 1 or more" },
        { "stages/002.txt", "BallSpeed   5", "BallSpeed   21", "002.txt:2: BallSpeed is 21; it must be from 1 to 20" },
        { "stages/002.txt", "BrickScale  100", "BrickScale  10", "002.txt:3: BrickScale is 10; it must be from 20 to 200" },
        { "stages/002.txt", "BrickGap    4", "BrickGap    -1", "002.txt:4: BrickGap is -1; it must be from 0 to 100" },
        { "stages/002.txt", "BallSpeed   5", "BallSped 5", "002.txt:2: unknown setting 'BallSped'" },
        { "stages/002.txt", "Grid", "Grid\nGrid", "002.txt:14: 'Grid' comes out of order" },
        { "stages/002.txt", "BallSpeed   5", "BallSpeed   5\nBreather    maybe", "002.txt:3: Breather is yes or no" },
        { "bricks.txt", "11 1 yes 1 1", "11 1 yes 3 1", "bricks.txt:4: item 3 has no row in drop-items.txt" },
        { "bricks.txt", "9 0 no 0 0", "9 zero no 0 0", "bricks.txt:3: Hp: 'zero' is not an integer" },
        { "bricks.txt", "9 0 no 0 0", "1 0 no 0 0", "bricks.txt:3: ID 1 is already used on line 2" },
        { "bricks.txt", "ID Hp", "ID Colour Hp", "bricks.txt:1: unknown column 'Colour'" },
        { "bricks.txt", KindlessBricks, WithKinds("1 1 yes 0 0 7 0"), "bricks.txt:2: Kind 7 is not a brick kind" },
        { "bricks.txt", KindlessBricks, WithKinds("1 1 no 0 0 1 0"), "bricks.txt:2: a brick of the kind explosive must be breakable" },
        { "bricks.txt", KindlessBricks, WithKinds("1 1 yes 0 0 2 -3"), "bricks.txt:2: KindValue must be 0" },
        { "drop-items.txt", "1 1 2 0", "1 9 2 0", "drop-items.txt:2: Type 9 is not an item type" },
        { "drop-items.txt", "1 1 2 0", "1 17 2 0", "drop-items.txt:2: Type 17 is not an item type" },
        { "drop-items.txt", "2 10 1 1", "2 10 1 4", "drop-items.txt:3: attack item 4 has no row in attack-items.txt" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Every_mistake_is_reported_with_its_file_and_line_and_nothing_is_written(string file, string find, string replace, string expected)
    {
        var path = Path.Combine(m_Src.Root, file);
        var text = File.ReadAllText(path);
        // Without this check, a find text that no longer occurs would leave the sources valid, and
        // the test would fail on the exit code without showing why.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // Replaces every match, so a find text must occur only where the mistake belongs.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var (code, _, errors) = m_Src.Run("export", m_Src.Root, m_Src.Out);

        Assert.Equal(1, code);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
        // The sources are checked before the output folder is made, so a mistake leaves not even
        // an empty folder.
        Assert.False(Directory.Exists(m_Src.Out));
    }

    [Fact]
    public void A_gap_in_the_level_numbers_and_a_misnamed_file_are_reported()
    {
        // Renaming 002 to 003 leaves levels 1 and 3, so number 2 is missing. The extra file below
        // has a valid text, and only its name is at fault.
        File.Move(Path.Combine(m_Src.Root, "stages", "002.txt"), Path.Combine(m_Src.Root, "stages", "003.txt"));
        m_Src.Write("stages/extra.txt", SourceFixture.Level);

        var (code, _, errors) = m_Src.Run("check", m_Src.Root);

        Assert.Equal(1, code);
        Assert.Contains("extra.txt: a level file is named by its level number", errors, StringComparison.Ordinal);
        Assert.Contains("normal level 2 is missing", errors, StringComparison.Ordinal);
    }

    private const string Columns = "level player plays clears fastest median slow slowest\n";

    /// <summary>Measured rows for levels 1 and 2 by the bot and the skilled and casual profiles; <paramref name="level2"/> replaces level 2's rows.</summary>
    private static string Measured(string? level2 = null) => Columns
        + "1 bot 5 5 30.0 40.0 50.0 52.0\n1 skilled 5 5 60.0 99.2 120.0 130.0\n1 casual 5 5 70.0 140.0 150.0 160.0\n1 novice 5 4 90.0 170.0 - -\n"
        + (level2 ?? "2 bot 5 5 30.0 35.0 52.3 60.0\n2 skilled 5 5 30.0 40.0 45.0 50.0\n2 casual 5 5 40.0 50.0 60.0 70.0\n");

    [Fact]
    public void Stars_sets_each_levels_star_times_by_the_rule_from_its_measured_times_and_leaves_the_rest_of_the_file()
    {
        // Adds a trailing comment and a Star1 line, to show that the comment survives and that an
        // explicit Star1 is rewritten along with the other two.
        m_Src.Write("stages/001.txt", SourceFixture.Level.Replace("Star2       20", "Star2       20    # two stars within this many more\nStar1       80", StringComparison.Ordinal));
        // The comment line and the row of event level E1 must both be accepted, and E1 must not
        // count among the normal levels set.
        m_Src.Write("measured.txt", "# from the levels benchmark\n" + Measured() + "E1 bot 5 5 600.0 700.0 800.0 900.0\n");

        var (code, output, errors) = m_Src.Run("stars", m_Src.Root);

        Assert.True(code == 0, errors);
        Assert.Contains("set the star times of 2 normal levels from measured.txt (2 changed)", output, StringComparison.Ordinal);
        // Star3: the skilled median 99.2 rounded up to 100 (the bot's slow 50 is quicker); two
        // stars up to the casual median 140, so Star2 40; Star1 = 100 + 2 x 40.
        string first = File.ReadAllText(Path.Combine(m_Src.Root, "stages", "001.txt"));
        // Compares the whole file, so a change to any other setting, space or line would fail too.
        Assert.Equal(SourceFixture.Level.Replace("Star3       40", "Star3       100", StringComparison.Ordinal)
            .Replace("Star2       20", "Star2       40    # two stars within this many more\nStar1       180", StringComparison.Ordinal), first);
        // The bot's slow 52.3 is slower than the skilled median 40, so Star3 is 55; the casual
        // median 50 lies inside it, so Star2 is its least, 5 s.
        Assert.Contains("Star3       55\nStar2       5\n", File.ReadAllText(Path.Combine(m_Src.Root, "stages", "002.txt")), StringComparison.Ordinal);
        // The rewritten sources must still pass the check, and a second run must find nothing to
        // change.
        Assert.Equal(0, m_Src.Run("check", m_Src.Root).Code);
        Assert.Contains("(0 changed)", m_Src.Run("stars", m_Src.Root).Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Stars_rewrites_a_star_time_written_with_a_plus_sign_in_place()
    {
        m_Src.Write("stages/002.txt", SourceFixture.Level.Replace("Star3       40", "Star3       +40   # three stars", StringComparison.Ordinal));
        m_Src.Write("measured.txt", Measured());

        var (code, _, errors) = m_Src.Run("stars", m_Src.Root);

        Assert.True(code == 0, errors);
        // The old value +40 and its three spaces take six characters, as do 55 and four spaces, so
        // the comment stays in its column.
        Assert.Contains("Star3       55    # three stars\n", File.ReadAllText(Path.Combine(m_Src.Root, "stages", "002.txt")), StringComparison.Ordinal);
        Assert.Equal(0, m_Src.Run("check", m_Src.Root).Code);
    }

    [Theory]
    [InlineData("2 bot 5 4 30.0 35.0 - -\n2 skilled 5 5 30.0 40.0 45.0 50.0\n2 casual 5 5 40.0 50.0 60.0 70.0\n", "measured.txt:6: level 2: the bot cleared 4 of 5 plays")]
    [InlineData("2 bot 5 5 30.0 35.0 52.3 60.0\n2 skilled 5 2 30.0 - - -\n2 casual 5 5 40.0 50.0 60.0 70.0\n", "measured.txt:6: level 2: the skilled profile cleared only 2 of 5 plays")]
    [InlineData("2 bot 5 5 30.0 35.0 52.3 60.0\n2 skilled 5 5 30.0 40.0 45.0 50.0\n", "measured.txt:6: level 2: the casual profile's plays are missing")]
    [InlineData("", "measured.txt: level 2 has no row")]
    [InlineData("2 bot 5 5 30.0 forty 52.3 60.0\n", "measured.txt:6: not a row of level, player, plays, clears and fastest, median, slow and slowest seconds")]
    [InlineData("2 bot 5 5 30.0 35.0 52.3 60.0\n2 bot 5 5 30.0 35.0 52.3 60.0\n", "measured.txt:7: level 2 has a second row for bot")]
    public void Stars_refuses_a_level_whose_times_are_not_measured_and_changes_no_file(string level2, string expected)
    {
        m_Src.Write("measured.txt", Measured(level2));

        var (code, _, errors) = m_Src.Run("stars", m_Src.Root);

        Assert.Equal(1, code);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
        Assert.Contains("no star time was changed", errors, StringComparison.Ordinal);
        // Level 1's rows are good in each case, yet its file must stay as it was: one bad level
        // stops the whole run.
        Assert.Equal(SourceFixture.Level, File.ReadAllText(Path.Combine(m_Src.Root, "stages", "001.txt")));
    }

    [Fact]
    public void Stars_refuses_a_measured_file_without_its_column_line()
    {
        m_Src.Write("measured.txt", "level plays clears median\n1 5 5 99.2\n");

        var (code, _, errors) = m_Src.Run("stars", m_Src.Root);

        Assert.Equal(1, code);
        Assert.Contains("measured.txt:1: the first line must name the columns", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the file to delete and the endings of the error lines, in order. An empty
    /// name stands for a source folder that does not exist.
    /// </summary>
    public static TheoryData<string, string[]> SetProblems => new()
    {
        { "events/001.txt", ["events: there is no event level; the game's event play needs one"] },
        { "bricks.txt", ["bricks.txt: the catalogue is missing", ": the levels are checked once every catalogue can be read"] },
        { "", [": no such folder"] },
    };

    [Theory]
    [MemberData(nameof(SetProblems))]
    public void A_set_without_an_event_level_a_catalogue_or_a_folder_is_refused_with_no_knock_on_mistakes(string removed, string[] expected)
    {
        string src = m_Src.Root;
        // Path.Combine with an empty name would give the root itself, so that case points the tool
        // at a folder that was never made instead of deleting.
        if (removed.Length > 0)
            File.Delete(Path.Combine(m_Src.Root, removed));
        else
            src = Path.Combine(m_Src.Root, "nowhere");

        var (code, _, errors) = m_Src.Run("check", src);

        Assert.Equal(1, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One closing line follows the expected ones. The exact count is what rules out knock-on
        // mistakes, such as an unknown brick for each palette slot once bricks.txt is gone.
        Assert.Equal(expected.Length + 1, lines.Length);
        // Only the endings are compared, since a line may begin with the path of the test's own
        // folder.
        for (int i = 0; i < expected.Length; i++)
            Assert.EndsWith(expected[i], lines[i], StringComparison.Ordinal);
    }

    [Fact]
    public void Export_into_a_path_it_cannot_write_fails_with_a_message_and_code_1()
    {
        // A file at the output path keeps the folder from being created, which makes the write
        // fail after the sources have passed.
        File.WriteAllText(m_Src.Out, "a file where the folder should be");

        var (code, output, errors) = m_Src.Run("export", m_Src.Root, m_Src.Out);

        Assert.Equal(1, code);
        Assert.StartsWith(m_Src.Out + ": the tables could not be written (", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("wrote", output, StringComparison.Ordinal);
        Assert.Equal("a file where the folder should be", File.ReadAllText(m_Src.Out));
        // No working folder of the export may stay behind after a failure.
        Assert.Empty(Directory.GetDirectories(m_Src.Root, ".export-*"));
    }

    [Fact]
    public void Export_replaces_the_old_set_whole_or_when_one_table_cannot_be_replaced_not_at_all()
    {
        string[] tables = ["StageInfo", "StageData", "EventLevel", "Brick", "DropItem", "AttackItem"];
        Directory.CreateDirectory(m_Src.Out);
        // Marks all six tables with a text no export writes, so the check below can tell that each
        // one was replaced.
        foreach (var table in tables)
            File.WriteAllText(Path.Combine(m_Src.Out, table + ".bytes"), "old");
        Assert.Equal(0, m_Src.Run("export", m_Src.Root, m_Src.Out).Code);
        Assert.All(tables, t => Assert.NotEqual("old", File.ReadAllText(Path.Combine(m_Src.Out, t + ".bytes"))));
        Assert.Empty(Directory.GetDirectories(m_Src.Out));

        var old = Directory.GetFiles(m_Src.Out).ToDictionary(f => f, File.ReadAllBytes);
        string brick = Path.Combine(m_Src.Out, "Brick.bytes");
        // Brick.bytes leaves the snapshot because it stops being a file: reading it back in the
        // loop below would throw.
        old.Remove(brick);
        File.Delete(brick);
        // A folder under the table's name cannot be overwritten by a file, so this one table
        // blocks the second export.
        Directory.CreateDirectory(brick);
        var (code, _, errors) = m_Src.Run("export", m_Src.Root, m_Src.Out);

        Assert.Equal(1, code);
        Assert.Contains("nothing was changed there", errors, StringComparison.Ordinal);
        Assert.All(old, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.True(Directory.Exists(brick));
        // The blocking folder must be the only one left, so the failed export has removed any
        // folder it made in the output.
        Assert.Equal([brick], Directory.GetDirectories(m_Src.Out));
    }
}
