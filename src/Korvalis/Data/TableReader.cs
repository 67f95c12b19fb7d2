using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Korvalis.Engine.Logging;

namespace Korvalis.Data;

/// <summary>
/// Reads the rows of an unscrambled table image: a header of typed, named columns and a body of
/// length-prefixed rows whose cells are assigned to the record fields of the same names.
/// Every length and count is checked against the block it lives in, so a damaged file stops
/// with a <see cref="TableFormatException"/> that names the table and the offset.
/// </summary>
/// <remarks>Offsets in messages count from the start of the file. A column whose type code is
/// unknown is skipped without a word; a column that names no field of the record, or whose
/// type does not suit the field, is skipped with one log line.</remarks>
internal static class TableReader
{
    private readonly record struct Column(int TypeCode, string Name, FieldInfo? Field);

    public static List<T> Read<T>(string table, byte[] image) where T : new()
    {
        var cursor = new Cursor(table, image, 0, image.Length);
        int headerLength = cursor.ReadLength("header length");
        var header = cursor.Take(headerLength, "header block");
        int bodyLength = cursor.ReadLength("body length");
        var body = cursor.Take(bodyLength, "body block");
        if (cursor.Position >= image.Length)
            throw new TableFormatException(table, cursor.Position, "the file ends without the spare byte after the body");

        var columns = ReadColumns<T>(table, header);
        int rowCount = body.ReadLength("row count");
        var rows = new List<T>(Math.Min(rowCount, 4096));
        for (int r = 0; r < rowCount; r++)
        {
            int rowLength = body.ReadLength("length of row " + r);
            var row = body.Take(rowLength, "row " + r);
            row.Skip(4, "reserved word of row " + r);
            var record = new T();
            foreach (var column in columns)
            {
                int cellLength = row.ReadLength("cell length of column " + column.Name);
                var cell = row.Take(cellLength, "cell of column " + column.Name);
                cell.Skip(4, "reserved word of column " + column.Name);
                int valueLength = cell.ReadLength("value length of column " + column.Name);
                var value = cell.Take(valueLength, "value of column " + column.Name);
                if (column.Field is not null)
                    column.Field.SetValue(record, value.Convert(column.TypeCode, column.Name));
            }
            rows.Add(record);
        }
        return rows;
    }

    private static List<Column> ReadColumns<T>(string table, Cursor header)
    {
        int count = header.ReadLength("column count");
        var columns = new List<Column>(Math.Min(count, 64));
        for (int i = 0; i < count; i++)
        {
            int typeCode = header.ReadInt("type code of column " + i);
            int nameLength = header.ReadLength("name length of column " + i);
            var name = header.Take(nameLength, "name of column " + i).Text();
            columns.Add(new Column(typeCode, name, FindField<T>(table, typeCode, name)));
        }
        return columns;
    }

    private static FieldInfo? FindField<T>(string table, int typeCode, string name)
    {
        if (typeCode is < 1 or > 4)
            return null;
        var field = typeof(T).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field is null)
        {
            Log.Warning("Table " + table + ": column " + name + " is not a field of " + typeof(T).Name + "; skipped.");
            return null;
        }
        var expected = (KVColumnType)typeCode switch
        {
            KVColumnType.Int => typeof(int),
            KVColumnType.Float => typeof(float),
            KVColumnType.Text => typeof(string),
            _ => typeof(bool),
        };
        if (field.FieldType != expected)
        {
            Log.Warning("Table " + table + ": column " + name + " holds " + (KVColumnType)typeCode + " values but the field is " + field.FieldType.Name + "; skipped.");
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

        public void Skip(int length, string what) => Take(length, what);

        public readonly string Text() => Encoding.UTF8.GetString(image, Position, end - Position);

        public readonly object Convert(int typeCode, string column)
        {
            if (typeCode == (int)KVColumnType.Text)
                return Text();
            int need = typeCode == (int)KVColumnType.Bool ? 1 : 4;
            if (end - Position < need)
                throw new TableFormatException(table, Position, "the value of column " + column + " has " + (end - Position) + " bytes, fewer than its type needs");
            var bytes = image.AsSpan(Position, need);
            return (KVColumnType)typeCode switch
            {
                KVColumnType.Int => BinaryPrimitives.ReadInt32LittleEndian(bytes),
                KVColumnType.Float => BinaryPrimitives.ReadSingleLittleEndian(bytes),
                _ => bytes[0] != 0,
            };
        }
    }
}
