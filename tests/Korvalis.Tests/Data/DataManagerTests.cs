/*
 * Tests how DataManager turns table rows into a grid of bricks. The constructor fills a
 * KVDataContainer by hand and passes it to Serve, so most tests involve no files. A level row
 * gives the first layout row, the grid size and a palette of brick IDs; a layout cell holds a
 * palette slot, which leads to a brick row. The last part covers Init, which loads tables from
 * encrypted images and collects the failures in LoadError.
 */
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;

namespace Korvalis.Tests.Data;

public sealed class DataManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The loader finds nothing; the rows are added straight to the lists.
    /// </summary>
    private readonly KVDataContainer m_Tables = new(static _ => null);
    private readonly DataManager m_Data;

    public DataManagerTests()
    {
        // ID 2 appears twice to show that the first row wins. The row with ID 0 is a trap: an
        // empty palette slot holds 0, and looking that up would put Hp 9 in the grid.
        m_Tables.Brick.AddRange([
            new KVBrick { ID = 1, Hp = 1, Breakable = true },
            new KVBrick { ID = 2, Hp = 2, Breakable = true },
            new KVBrick { ID = 2, Hp = 5, Breakable = true },
            new KVBrick { ID = 0, Hp = 9, Breakable = true },
        ]);
        m_Tables.StageInfo.AddRange([
            new KVStageInfo { ID = 1, StageData = 10, SizeX = 3, SizeY = 2, Brick1 = 1, Brick2 = 2, Brick3 = 77 },
            new KVStageInfo { ID = 1, StageData = 99 },
        ]);
        m_Tables.EventLevel.Add(new KVEventLevel { ID = 1, StageData = 20, SizeX = 2, SizeY = 5, Brick1 = 2 });
        // Rows 10 to 12 form one group and 20 to 21 another. Row 22 follows directly but belongs
        // to group 30, so it marks where the event level has to stop.
        m_Tables.StageData.AddRange([
            new KVStageData { ID = 10, Group = 10, Col1 = 1, Col2 = 0, Col3 = 2 },
            new KVStageData { ID = 11, Group = 10, Col1 = 3, Col2 = 4, Col3 = 1, Col4 = 1 },
            new KVStageData { ID = 12, Group = 10, Col1 = 1 },
            new KVStageData { ID = 20, Group = 20, Col1 = 1, Col2 = 1 },
            new KVStageData { ID = 21, Group = 20, Col2 = 1 },
            new KVStageData { ID = 22, Group = 30, Col1 = 1 },
        ]);
        m_Data = new GameObject("data").AddComponent<DataManager>();
        m_Data.Serve(m_Tables);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Reduces the grid to hit points, with null for a cell without a brick, so it can be compared
    /// as plain numbers.
    /// </summary>
    private static int?[][] Hp(List<List<KVBrick?>> grid) => [.. grid.Select(line => line.Select(b => b?.Hp).ToArray())];

    [Fact]
    public void A_level_yields_SizeY_lines_of_SizeX_entries_through_its_palette()
    {
        var grid = m_Data.GetStageData(1);

        // Slot 3 names a brick type that does not exist; slot 4 is empty; column 4 lies beyond SizeX.
        Assert.Equal([[1, null, 2], [null, null, 1]], Hp(grid));
    }

    [Fact]
    public void An_event_level_reads_its_own_row_and_stops_at_a_row_of_another_group()
    {
        // SizeY asks for 5 lines, but only rows 20 and 21 share the group, so two come back.
        Assert.Equal([[2, 2], [null, 2]], Hp(m_Data.GetStageData(1, isEvent: true)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 3)]
    public void SizeY_bounds_the_lines_but_at_least_one_is_read(int sizeY, int lines)
    {
        // Group 10 has three rows, so a SizeY of 8 still yields 3, and 0 is raised to 1.
        m_Tables.StageInfo[0].SizeY = sizeY;
        Assert.Equal(lines, m_Data.GetStageData(1).Count);
    }

    [Fact]
    public void A_level_whose_first_layout_row_is_missing_or_unknown_yields_an_empty_grid()
    {
        m_Tables.StageInfo[0].StageData = 40;
        Assert.Empty(m_Data.GetStageData(1));
        Assert.Empty(m_Data.GetStageData(5));
    }

    [Fact]
    public void Lookups_return_the_first_row_with_the_ID_or_nothing()
    {
        Assert.Equal(2, m_Data.GetBrickData(2)!.Hp);
        Assert.Equal(10, m_Data.GetStageInfo(1)!.StageData);
        Assert.Null(m_Data.GetDropItem(1));
        Assert.Null(m_Data.GetAttackItem(1));
        // Counts rows, not distinct IDs: both rows with ID 1 are included.
        Assert.Equal(2, m_Data.GetStageCount());
    }

    [Fact]
    public void Each_table_loads_on_its_own_and_every_missing_or_damaged_one_is_in_the_load_error()
    {
        var broken = new RawTable().Column(1, "ID").Row(1).Image();
        // Overwrites the header length with a negative number. This has to happen before
        // encryption, while the image is still plain.
        BitConverter.GetBytes(-5).CopyTo(broken, 0);
        SimpleEncrypter.Encryption(broken, 1);
        var intact = new RawTable().Column(1, "ID").Row(4).File();
        var tables = new KVDataContainer(name => name switch { "StageData" => broken, "DropItem" => null, _ => intact });

        m_Data.Init(tables);

        var lines = m_Data.LoadError!.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Table StageData is corrupt at offset 0", lines[0], StringComparison.Ordinal);
        Assert.Equal("Table DropItem is missing.", lines[1]);
        Assert.Empty(tables.StageData);
        Assert.Empty(tables.DropItem);
        Assert.All([tables.StageInfo.Count, tables.EventLevel.Count, tables.Brick.Count, tables.AttackItem.Count], n => Assert.Equal(1, n));
        // A level row with ID 4 was loaded, but its layout table is empty, so the grid is too.
        Assert.Empty(m_Data.GetStageData(4));
    }

    [Theory]
    [InlineData(1 << 26, 40)]
    [InlineData(-1, 0)]
    public void A_damaged_SizeX_reads_no_more_than_the_forty_columns_and_never_throws(int sizeX, int entries)
    {
        // Unbounded, 1 << 26 would mean over 67 million cells a line. It is cut to the 40 columns
        // a row has, and -1 gives lines without entries.
        m_Tables.StageInfo[0].SizeX = sizeX;

        Assert.All(m_Data.GetStageData(1), line => Assert.Equal(entries, line.Count));
        Assert.Contains(m_Data.CheckStage(1), p => p.Field == "SizeX");
    }
}
