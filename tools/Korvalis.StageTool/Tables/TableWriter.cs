/*
 * Serialises records by reflection into one byte array, which Write then scrambles in place. The
 * image is a header block with the column count, types and names, then a body block with the row
 * count and one block per row. Header and cells are driven by the same field array, so their order
 * always agrees. Integers are 32-bit little-endian.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Korvalis.Data;

namespace Korvalis.StageTool.Tables;

/// <summary>
/// Writes records as a scrambled table file: one column per public field of the record, in
/// declaration order, typed by the field's type; the reserved words are zero, each cell holds
/// exactly its value, and one spare byte follows the body for the scramble key.
/// </summary>
internal static class TableWriter
{
    public static byte[] Write<T>(IEnumerable<T> records)
    {
        var image = Image(records);
        SimpleEncrypter.Encryption(image);
        return image;
    }

    /// <summary>The unscrambled image.</summary>
    public static byte[] Image<T>(IEnumerable<T> records)
    {
        // GetFields promises no order, so it is fixed here: inherited fields first, then by
        // metadata token, which follows declaration within a type.
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.DeclaringType == typeof(T) ? 1 : 0)
            .ThenBy(f => f.MetadataToken)
            .ToArray();
        using var header = new MemoryStream();
        WriteInt(header, fields.Length);
        foreach (var field in fields)
        {
            WriteInt(header, (int)CodeOf(field.FieldType));
            WriteBlock(header, Encoding.UTF8.GetBytes(field.Name));
        }

        using var body = new MemoryStream();
        // The count is written before the rows, so a lazy sequence is run once and kept.
        var rows = records.ToList();
        WriteInt(body, rows.Count);
        foreach (var record in rows)
        {
            using var row = new MemoryStream();
            WriteInt(row, 0);
            foreach (var field in fields)
            {
                var value = ValueBytes(field.GetValue(record));
                // The size counts the reserved word, the length word and the value, but not
                // itself: an int gives 12, the text "abc" 11.
                WriteInt(row, 8 + value.Length);
                WriteInt(row, 0);
                WriteBlock(row, value);
            }
            WriteBlock(body, row.ToArray());
        }

        using var file = new MemoryStream();
        WriteBlock(file, header.ToArray());
        WriteBlock(file, body.ToArray());
        file.WriteByte(0);
        return file.ToArray();
    }

    /// <summary>
    /// Runs for each column even when there are no records, so an unsupported field type, enums
    /// included, always fails before any cell is written.
    /// </summary>
    private static KVColumnType CodeOf(Type type) =>
        type == typeof(int) ? KVColumnType.Int
        : type == typeof(float) ? KVColumnType.Float
        : type == typeof(string) ? KVColumnType.Text
        : type == typeof(bool) ? KVColumnType.Bool
        : throw new NotSupportedException("A table column cannot hold " + type.Name + ".");

    private static byte[] ValueBytes(object? value)
    {
        // Int and float fill these four bytes, a bool takes one byte, and a null text becomes a
        // value of length zero.
        var bytes = new byte[4];
        switch (value)
        {
            case int i:
                BinaryPrimitives.WriteInt32LittleEndian(bytes, i);
                return bytes;
            case float f:
                BinaryPrimitives.WriteSingleLittleEndian(bytes, f);
                return bytes;
            case bool b:
                return [b ? (byte)1 : (byte)0];
            default:
                return Encoding.UTF8.GetBytes((string?)value ?? string.Empty);
        }
    }

    private static void WriteBlock(Stream into, byte[] bytes)
    {
        WriteInt(into, bytes.Length);
        into.Write(bytes);
    }

    private static void WriteInt(Stream into, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        into.Write(bytes);
    }
}
