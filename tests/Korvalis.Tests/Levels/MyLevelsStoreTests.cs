/*
 * Exercises the saved-level store against real files. Each test gets a headless host over a
 * temporary folder of its own, and the static MyLevels calls work inside it. Levels go in through
 * MyLevels.Save, or as JSON text written straight into MyLevels.Folder where a test needs a
 * hand-edited or damaged file, and come back through List and Open. Tests that expect a warning
 * start Log.Capture before they call List, because reading the files is what logs it.
 */
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Levels;

namespace Korvalis.Tests.Levels;

/// <summary>My levels as files in the data folder.</summary>
public sealed class MyLevelsStoreTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("korvalis-mine").FullName;
    private readonly HeadlessHost m_Host;

    public MyLevelsStoreTests() => m_Host = new HeadlessHost(new HeadlessOptions { DataDir = m_Folder });

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void Levels_are_saved_listed_by_name_renamed_and_deleted_by_an_id_no_name_can_steer()
    {
        string a = MyLevels.Save(new MyLevel { Level = LevelCodeTests.Drawn("../../evil\u0001 name", 5, 100, 4, ["1"]) })!;
        string b = MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid })!;

        // Directory.GetFiles promises no order and either id may sort first, so both sides are
        // sorted. Equality also shows that saving left no other file in the folder.
        Assert.Equal(new[] { a + ".json", b + ".json" }.Order(StringComparer.Ordinal), Directory.GetFiles(MyLevels.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All([a, b], id => Assert.Matches("^[0-9a-f]{16}$", id));
        Assert.Equal(["../../evil name", "Pyramid"], MyLevels.List().Select(l => l.Level.Name));

        Assert.True(MyLevels.Rename(a, "  Fresh\tstart  " + new string('x', 40)));
        // The tab is dropped, the outer spaces are trimmed and the inner two stay: "Freshstart"
        // and two spaces make 12 characters, and 12 of the 40 x's fill the name up to 24.
        Assert.Equal("Freshstart  xxxxxxxxxxxx", MyLevels.Open(a)!.Level.Name);
        Assert.True(LevelCodeTests.Pyramid.SameAs(MyLevels.Open(b)!.Level));

        Assert.True(MyLevels.Delete(b));
        Assert.False(MyLevels.Delete(b));
        Assert.Null(MyLevels.Open("../" + a));
        Assert.False(MyLevels.Rename("not-an-id", "x"));
        Assert.Single(MyLevels.List());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_logged_and_left_out_of_the_list()
    {
        string good = MyLevels.Save(new MyLevel { Level = LevelCodeTests.Pyramid })!;
        File.WriteAllText(Path.Combine(MyLevels.Folder, "0123456789abcdef.json"), "{ not json");
        // This text is valid JSON, but its row has two cells where columns says 3. With the
        // unparsable file above, that makes the two warnings counted below.
        File.WriteAllText(Path.Combine(MyLevels.Folder, "fedcba9876543210.json"), "{\"level\":{\"columns\":3,\"rows\":[[1,1]]}}");
        using var log = Log.Capture();

        var listed = MyLevels.List();

        Assert.Equal([good], listed.Select(l => l.Id));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        // Listing must leave a file it cannot read in place, so the player can still repair it.
        Assert.True(File.Exists(Path.Combine(MyLevels.Folder, "0123456789abcdef.json")));
    }

    [Fact]
    public void A_name_of_any_length_is_cut_when_read_and_written_and_a_file_too_large_for_a_level_is_skipped_and_left_alone()
    {
        string good = MyLevels.Save(new MyLevel { Level = LevelCodeTests.Drawn(new string('w', 100_000), 5, 100, 4, ["1"]) })!;
        // Written whole, the name alone would take 100,000 bytes, so a small file proves that it
        // was cut before writing and not only on reading.
        Assert.True(new FileInfo(Path.Combine(MyLevels.Folder, good + ".json")).Length < 4096, "the long name was written whole");
        string edited = "0123456789abcdef";
        // This file has about 100 KB, well under the limit of 1048576 bytes, so it is read and
        // only its name is cut.
        File.WriteAllText(Path.Combine(MyLevels.Folder, edited + ".json"), "{\"level\":{\"name\":\"" + new string('e', 100_000) + "\",\"columns\":1,\"rows\":[[1]]}}");
        string huge = Path.Combine(MyLevels.Folder, "fedcba9876543210.json");
        // SetLength gives the file 1 GiB without writing any content. The stream is closed before
        // List runs, so the refusal comes from the size and not from a file still in use.
        using (var stream = File.Create(huge))
            stream.SetLength(1L << 30);
        using var log = Log.Capture();

        var listed = MyLevels.List();

        Assert.Equal([new string('e', CustomLevel.MaxNameLength), new string('w', CustomLevel.MaxNameLength)], listed.Select(l => l.Level.Name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("fedcba9876543210.json could not be read: The file fedcba9876543210.json holds more than the 1048576 bytes", StringComparison.Ordinal));
        Assert.Equal(1L << 30, new FileInfo(huge).Length);
    }

    [Fact]
    public void A_file_with_more_brick_types_than_a_level_holds_is_left_out_so_play_and_share_never_meet_it()
    {
        // Nothing has been saved yet, and File.WriteAllText does not create a missing folder.
        Directory.CreateDirectory(MyLevels.Folder);
        // The row matches its 11 columns, so the one thing wrong is the eleventh brick type; a
        // level holds at most 10.
        File.WriteAllText(Path.Combine(MyLevels.Folder, "0123456789abcdef.json"), "{\"level\":{\"columns\":11,\"rows\":[[1,2,3,4,5,6,7,8,9,10,11]]}}");
        using var log = Log.Capture();

        Assert.Empty(MyLevels.List());
        Assert.Null(MyLevels.Open("0123456789abcdef"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("brick types", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_with_line_breaks_and_times_no_run_can_take_read_as_the_store_keeps_them()
    {
        Directory.CreateDirectory(MyLevels.Folder);
        // Times as a hand-edited file may hold them: NaN, below zero, less than a frame, beyond any run, and a real one.
        string[] times = ["NaN", "-5.0", "1e-9", "1e38", "Infinity", "12.5"];
        for (int i = 0; i < times.Length; i++)
        {
            // One digit after fifteen zeros gives an id of 16 characters, and sorting by id
            // restores the order of the times array.
            File.WriteAllText(Path.Combine(MyLevels.Folder, "000000000000000" + i + ".json"),
                "{\"level\":{\"name\":\"l" + i + "\\nbreak\\u202e\",\"columns\":1,\"rows\":[[1]],\"verified_seconds\":" + times[i] + "},\"best_seconds\":" + times[i] + "}");
        }

        var listed = MyLevels.List();

        // U+202E, which reverses the text direction, is a format character that char.IsControl
        // does not report, so its category is checked as well.
        Assert.All(listed, l => Assert.DoesNotContain(l.Level.Name, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format));
        // All six levels are listed: a time that cannot be used becomes null and does not cost the
        // player the level.
        Assert.Equal([null, null, null, null, null, 12.5f], listed.OrderBy(l => l.Id).Select(l => l.BestSeconds));
        Assert.Equal([null, null, null, null, null, 12.5f], listed.OrderBy(l => l.Id).Select(l => l.Level.VerifiedSeconds));
    }
}
