/*
 * Guards the binary tables in the content folder against drifting from the level sources they are
 * exported from. The test finds the repository root, builds each table afresh in memory, and
 * compares it with the shipped bytes as JSON text.
 */
using Korvalis.StageTool.Tables;

namespace Korvalis.StageTool.Tests;

public sealed class ShippedTablesTests
{
    /// <summary>
    /// Walks up from the test binaries' folder until one holds Korvalis.slnx, so the test needs no
    /// fixed working directory.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korvalis.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("StageInfo")]
    [InlineData("StageData")]
    [InlineData("EventLevel")]
    [InlineData("Brick")]
    [InlineData("DropItem")]
    [InlineData("AttackItem")]
    public void The_shipped_table_holds_the_rows_exported_from_the_level_sources(string table)
    {
        var root = RepositoryRoot();
        var set = Sources.StageSet.Load(Path.Combine(root, "levels"));
        Assert.Empty(set.Errors);

        // Both sides go through the same dump, so equality means equal dumped rows, not a
        // byte-by-byte match.
        var fresh = TableDump.ToJson(table, set.BuildImages()[table]);
        var shipped = TableDump.ToJson(table, File.ReadAllBytes(Path.Combine(root, "src", "Korvalis", "Content", "Data", table + ".bytes")));

        Assert.True(fresh == shipped, "src/Korvalis/Content/Data/" + table + ".bytes is out of date with levels/; run: dotnet run --project tools/Korvalis.StageTool -- export levels src/Korvalis/Content/Data");
    }
}
