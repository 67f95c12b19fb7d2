/*
 * Feeds KVDataContainer with table images built by RawTable and checks the rows it reads or the
 * error it raises. Load hands the bytes straight to the container, so no files on disk are
 * involved. Well-formed tables cover layout freedom, column matching and type conversion. Damaged
 * ones are altered as plain images first and scrambled afterwards, so that offsets refer to the
 * unscrambled layout. Whatever the damage, the only exception accepted is TableFormatException.
 */
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;

namespace Korvalis.Tests.Data;

public sealed class KVDataContainerTests
{
    /// <summary>
    /// The delegate ignores the table name it is given and returns the prepared bytes; null stands
    /// for a table that does not exist.
    /// </summary>
    private static List<T> Load<T>(byte[]? file) where T : new()
    {
        var list = new List<T>();
        new KVDataContainer(_ => file).LoadData("Brick", list);
        return list;
    }

    /// <summary>
    /// Type code 1 goes with int fields, 3 with strings and 4 with bools. The values within the
    /// first row all differ, so a mix-up of columns would show.
    /// </summary>
    private static RawTable BrickTable(byte reserved = 0xA5, int padding = 0, int tail = 1) =>
        new RawTable { Reserved = reserved, CellPadding = padding, Tail = tail }
            .Column(1, "ID").Column(1, "Hp").Column(4, "Breakable").Column(1, "Item").Column(1, "VisualType")
            .Row(7, 3, true, 12, 2)
            .Row(8, 1, false, 0, 5);

    [Theory]
    [InlineData(0x00, 0, 1)]
    [InlineData(0xFF, 0, 2)]
    [InlineData(0x3C, 5, 3)]
    [InlineData(0x01, 1, 8)]
    public void Rows_read_back_field_for_field_whatever_the_reserved_bytes_padding_and_tail(byte reserved, int padding, int tail)
    {
        var rows = Load<KVBrick>(BrickTable(reserved, padding, tail).File());

        Assert.Collection(rows,
            r => Assert.Equal((7, 3, true, 12, 2), (r.ID, r.Hp, r.Breakable, r.Item, r.VisualType)),
            r => Assert.Equal((8, 1, false, 0, 5), (r.ID, r.Hp, r.Breakable, r.Item, r.VisualType)));
    }

    [Fact]
    public void A_brick_table_from_before_the_kinds_reads_every_brick_as_plain_and_a_newer_one_reads_its_kinds()
    {
        var old = Load<KVBrick>(BrickTable().File());
        // The table has no Kind or KindValue column, so both fields keep their default of 0.
        Assert.All(old, r => Assert.Equal((0, 0), (r.Kind, r.KindValue)));

        var newer = Load<KVBrick>(new RawTable()
            .Column(1, "ID").Column(1, "Hp").Column(4, "Breakable").Column(1, "Kind").Column(1, "KindValue")
            .Row(2001, 1, true, (int)BrickKind.Regrowing, 5).File());
        // For a regrowing brick KindValue is a time in seconds: the stored 5 comes back from
        // RegrowSeconds as 5f.
        Assert.Equal((BrickKind.Regrowing, 5f), ((BrickKind)newer[0].Kind, BrickKinds.RegrowSeconds(newer[0])));
    }

    [Fact]
    public void Columns_are_matched_by_name_in_any_order_and_missing_ones_keep_their_defaults()
    {
        // The triangle takes three bytes in UTF-8, so this text is 9 characters but 11 bytes long,
        // and a reader that took the byte length for a character count would fail.
        var file = new RawTable()
            .Column(3, "Desc").Column(1, "SizeY").Column(1, "ID").Column(1, "Brick10")
            .Row("Pyramid ▲", 12, 4, 99)
            .File();

        var row = Assert.Single(Load<KVStageInfo>(file));

        Assert.Equal(("Pyramid ▲", 12, 4, 99), (row.Desc, row.SizeY, row.ID, row.Brick10));
        Assert.Equal(0, row.BallSpeed);
    }

    [Fact]
    public void Values_convert_by_type_code_reading_only_their_first_bytes()
    {
        // The ID cell is six bytes long and only its first four count, giving 5. The Breakable
        // cell starts with 2, and any nonzero byte there is meant to read as true. Code 9 is no
        // known type, so Hp stays 0 instead of 1234, and Item still reads 6 because the reader
        // steps over that cell whole.
        var file = new RawTable()
            .Column(1, "ID").Column(4, "Breakable").Column(2, "Speed").Column(9, "Hp").Column(1, "Item")
            .Row(new byte[] { 5, 0, 0, 0, 0xFF, 0xFF }, new byte[] { 2, 0 }, 1.5f, 1234, 6)
            .File();

        var row = Assert.Single(Load<KVBrick>(file));

        Assert.Equal((5, true, 0, 6), (row.ID, row.Breakable, row.Hp, row.Item));
    }

    [Fact]
    public void Zero_rows_leave_the_list_empty_and_zero_columns_give_rows_of_defaults()
    {
        Assert.Empty(Load<KVBrick>(new RawTable().Column(1, "ID").File()));

        var rows = Load<KVBrick>(new RawTable().Row().Row().File());
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal((0, 0, false), (r.ID, r.Hp, r.Breakable)));
    }

    [Fact]
    public void A_column_that_names_no_field_or_the_wrong_type_is_skipped_with_a_log_line()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var file = new RawTable().Column(1, "Colour").Column(3, "Hp").Column(1, "ID").Row(3, "many", 9).File();

        var row = Assert.Single(Load<KVBrick>(file));

        Assert.Equal((9, 0), (row.ID, row.Hp));
        // One line is for Colour, which matches no field, and one for Hp, an int field offered
        // text. ID stands after both and still reads 9, so skipped columns do not shift the rest.
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Table Brick: column", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_table_fails_like_a_damaged_one_naming_the_table()
    {
        var error = Assert.Throws<TableFormatException>(() => Load<KVBrick>(null));

        Assert.Equal(("Brick", "Table Brick is missing."), (error.Table, error.Message));
    }

    /// <summary>
    /// Each entry holds a piece of the expected message, the damage done to the plain image, and
    /// the expected offset worked out from the undamaged image. The header length is at 0, the
    /// column count at 4, the first column's type code at 8, its name length at 12 and its name at
    /// 16. An oversized length is reported where its content begins: a bad name length at 12 gives
    /// offset 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, Func<byte[], int>> Damage => new()
    {
        { "header block", image => Patch(image, 0, 5000), _ => 4 },
        { "header length", image => Patch(image, 0, -1), _ => 0 },
        { "header length", image => image[..3], _ => 0 },
        { "column count", image => Patch(image, 4, -3), _ => 4 },
        { "name of column 0", image => Patch(image, 12, 400), _ => 16 },
        { "row count", image => Patch(image, BodyAt(image), -2), BodyAt },
        { "row 0", image => Patch(image, BodyAt(image) + 4, 100000), image => BodyAt(image) + 8 },
        { "spare byte", image => image[..^1], image => image.Length - 1 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_stops_with_an_error_naming_the_table_and_the_offset(string fault, Func<byte[], byte[]> damage, Func<byte[], int> offset)
    {
        var image = BrickTable().Image();
        var file = damage(image);
        // Scrambling works in place, so it must come after the damage and on a separate array;
        // image stays plain for offset(image) below. The key differs from the default in
        // RawTable.File, and the container is told neither.
        SimpleEncrypter.Encryption(file, 3);

        var error = Assert.Throws<TableFormatException>(() => Load<KVBrick>(file));

        Assert.Equal("Brick", error.Table);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        Assert.Equal(offset(image), error.Offset);
    }

    [Fact]
    public void Mutated_files_either_read_or_fail_with_a_table_error()
    {
        var image = BrickTable(padding: 2, tail: 3).Image();
        // The fixed seed makes every run try the same series of mutations, so a failure can be
        // repeated.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var mutated = Mutate(image, random);
            SimpleEncrypter.Encryption(mutated, (byte)random.Next(255));
            try
            {
                Load<KVBrick>(mutated);
            }
            catch (TableFormatException e)
            {
                // An exception of another type escapes the catch and fails the test. The prefix
                // also rules out the message for a missing table.
                Assert.StartsWith("Table Brick is corrupt at offset ", e.Message, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Makes one to three random edits on a copy: overwrite a byte, remove up to eight, insert up
    /// to five, or replace a whole word. The upper bound of Random.Next is exclusive.
    /// </summary>
    private static byte[] Mutate(byte[] image, Random random)
    {
        var bytes = image.ToList();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
                case 2:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 6)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    // Rounds down to a multiple of four, so 14 becomes 12, the place of the first
                    // name's length. Half of the values are negative, from -1 to -999, and the
                    // others may be huge. Near the end, where no full word is left, the edit does
                    // nothing.
                    int word = at / 4 * 4;
                    if (word + 4 <= bytes.Count)
                    {
                        var value = BitConverter.GetBytes(random.Next(2) == 0 ? -random.Next(1, 1000) : random.Next(int.MaxValue));
                        for (int i = 0; i < 4; i++)
                            bytes[word + i] = value[i];
                    }
                    break;
            }
        }
        if (bytes.Count == 0)
            bytes.Add(0);
        return [.. bytes];
    }

    /// <summary>
    /// Gives the offset of the row count: the 8 covers the header's length word and the body's. For
    /// BrickTable the header is 4 + 5 x 8 + 27 bytes of names = 71, so the row count is at 79.
    /// </summary>
    private static int BodyAt(byte[] image) => 8 + BitConverter.ToInt32(image, 0);

    /// <summary>
    /// Works on a clone because the caller still needs the undamaged image to compute the expected
    /// offset. Four bytes must be left at the given position.
    /// </summary>
    private static byte[] Patch(byte[] image, int at, int value)
    {
        var copy = (byte[])image.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }
}
