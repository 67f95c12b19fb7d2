using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// The columns and rows of one unscrambled table image: a header of typed, named columns and a
/// body of length-prefixed rows of length-prefixed cells. Every length and count is checked
/// against the block it lives in, so a damaged file stops with a
/// <see cref="TableFormatException"/> that names the table and the offset (counted from the
/// start of the file) instead of reading past it.
/// </summary>
public sealed class KVTable
{
    private KVTable(string name, List<KVColumn> columns, List<object?[]> rows)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<KVColumn> Columns { get; }

    /// <summary>Each row's values in column order: int, float, string or bool by type code; null for a column of unknown type.</summary>
    public IReadOnlyList<object?[]> Rows { get; }

    /// <summary>Reads an unscrambled image; the reserved words and the bytes after the body are not looked at.</summary>
    public static KVTable Parse(string name, byte[] image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var cursor = new Cursor(name, image, 0, image.Length);
        var header = cursor.Take(cursor.ReadLength("header length"), "header block");
        var body = cursor.Take(cursor.ReadLength("body length"), "body block");
        if (cursor.Position >= image.Length)
            throw new TableFormatException(name, cursor.Position, "the file ends without the spare byte after the body");

        int columnCount = header.ReadLength("column count");
        var columns = new List<KVColumn>(Math.Min(columnCount, 64));
        for (int i = 0; i < columnCount; i++)
        {
            int typeCode = header.ReadInt("type code of column " + i);
            var columnName = header.Take(header.ReadLength("name length of column " + i), "name of column " + i).Text();
            columns.Add(new KVColumn(typeCode, columnName));
        }

        int rowCount = body.ReadLength("row count");
        var rows = new List<object?[]>(Math.Min(rowCount, 4096));
        for (int r = 0; r < rowCount; r++)
        {
            var row = body.Take(body.ReadLength("length of row " + r), "row " + r);
            row.Take(4, "reserved word of row " + r);
            var values = new object?[columns.Count];
            for (int c = 0; c < columns.Count; c++)
            {
                var column = columns[c];
                var cell = row.Take(row.ReadLength("cell length of column " + column.Name), "cell of column " + column.Name);
                cell.Take(4, "reserved word of column " + column.Name);
                var value = cell.Take(cell.ReadLength("value length of column " + column.Name), "value of column " + column.Name);
                values[c] = value.Convert(column);
            }
            rows.Add(values);
        }
        return new KVTable(name, columns, rows);
    }

    /// <summary>
    /// One new record per row, each field set from the column of its name. A column whose type
    /// code is unknown is skipped without a word; one that names no field of the record, or
    /// whose type does not suit the field, is skipped with one log line.
    /// </summary>
    public List<T> ToRecords<T>() where T : new()
    {
        var fields = Columns.Select(FindField<T>).ToArray();
        var records = new List<T>(Rows.Count);
        foreach (var values in Rows)
        {
            var record = new T();
            for (int c = 0; c < fields.Length; c++)
                fields[c]?.SetValue(record, values[c]);
            records.Add(record);
        }
        return records;
    }

    /// <summary>The CLR type that holds values of a type code, or null for an unknown code.</summary>
    private static Type? ValueType(int typeCode) => (KVColumnType)typeCode switch
    {
        KVColumnType.Int => typeof(int),
        KVColumnType.Float => typeof(float),
        KVColumnType.Text => typeof(string),
        KVColumnType.Bool => typeof(bool),
        _ => null,
    };

    private FieldInfo? FindField<T>(KVColumn column)
    {
        var expected = ValueType(column.TypeCode);
        if (expected is null)
            return null;
        var field = typeof(T).GetField(column.Name, BindingFlags.Public | BindingFlags.Instance);
        if (field is null)
        {
            Log.Warning("Table " + Name + ": column " + column.Name + " is not a field of " + typeof(T).Name + "; skipped.");
            return null;
        }
        if (field.FieldType != expected)
        {
            Log.Warning("Table " + Name + ": column " + column.Name + " holds " + (KVColumnType)column.TypeCode + " values but the field is " + field.FieldType.Name + "; skipped.");
            return null;
        }
        return field;
    }

    /// <summary>A window on the image with its own end, reading forward.</summary>
    private struct Cursor(string table, byte[] image, int start, int end)
    {
        public int Position { get; private set; } = start;

        public int ReadInt(string what)
        {
            if (end - Position < 4)
                throw new TableFormatException(table, Position, "the " + what + " runs past the end of its block");
            int value = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(Position, 4));
            Position += 4;
            return value;
        }

        public int ReadLength(string what)
        {
            int at = Position;
            int value = ReadInt(what);
            if (value < 0)
                throw new TableFormatException(table, at, "the " + what + " is negative (" + value + ")");
            return value;
        }

        public Cursor Take(int length, string what)
        {
            if (length > end - Position)
                throw new TableFormatException(table, Position, "the " + what + " of " + length + " bytes runs past the end of its block");
            var part = new Cursor(table, image, Position, Position + length);
            Position += length;
            return part;
        }

        public readonly string Text() => Encoding.UTF8.GetString(image, Position, end - Position);

        public readonly object? Convert(KVColumn column)
        {
            if (column.TypeCode == (int)KVColumnType.Text)
                return Text();
            int need = column.TypeCode switch
            {
                (int)KVColumnType.Int or (int)KVColumnType.Float => 4,
                (int)KVColumnType.Bool => 1,
                _ => 0,
            };
            if (need == 0)
                return null;
            if (end - Position < need)
                throw new TableFormatException(table, Position, "the value of column " + column.Name + " has " + (end - Position) + " bytes, fewer than its type needs");
            var bytes = image.AsSpan(Position, need);
            return (KVColumnType)column.TypeCode switch
            {
                KVColumnType.Int => BinaryPrimitives.ReadInt32LittleEndian(bytes),
                KVColumnType.Float => BinaryPrimitives.ReadSingleLittleEndian(bytes),
                _ => bytes[0] != 0,
            };
        }
    }
}
