using System.Text;

namespace Korvalis.Tests.Data;

/// <summary>
/// A table writer for tests, written from the file layout alone: it can fill the reserved words
/// with junk, pad cells past their values and leave a spare tail of any length, as another
/// program following the layout might.
/// </summary>
internal sealed class RawTable
{
    private readonly List<(int Code, string Name)> m_Columns = [];
    private readonly List<object[]> m_Rows = [];

    public byte Reserved { get; init; } = 0xA5;

    public int CellPadding { get; init; }

    public int Tail { get; init; } = 1;

    public RawTable Column(int code, string name)
    {
        m_Columns.Add((code, name));
        return this;
    }

    public RawTable Row(params object[] cells)
    {
        m_Rows.Add(cells);
        return this;
    }

    /// <summary>The unscrambled image.</summary>
    public byte[] Image()
    {
        var header = new List<byte>();
        Int(header, m_Columns.Count);
        foreach (var (code, name) in m_Columns)
        {
            Int(header, code);
            var bytes = Encoding.UTF8.GetBytes(name);
            Int(header, bytes.Length);
            header.AddRange(bytes);
        }
        var body = new List<byte>();
        Int(body, m_Rows.Count);
        foreach (var cells in m_Rows)
        {
            var row = new List<byte>();
            row.AddRange(Enumerable.Repeat(Reserved, 4));
            foreach (var cell in cells)
            {
                var value = Value(cell);
                Int(row, 8 + value.Length + CellPadding);
                row.AddRange(Enumerable.Repeat(Reserved, 4));
                Int(row, value.Length);
                row.AddRange(value);
                row.AddRange(Enumerable.Repeat((byte)0xEE, CellPadding));
            }
            Int(body, row.Count);
            body.AddRange(row);
        }
        var file = new List<byte>();
        Int(file, header.Count);
        file.AddRange(header);
        Int(file, body.Count);
        file.AddRange(body);
        file.AddRange(Enumerable.Repeat((byte)0x5A, Tail));
        return [.. file];
    }

    /// <summary>The image scrambled with the given key, as a shipped file.</summary>
    public byte[] File(byte key = 77)
    {
        var image = Image();
        Korvalis.Data.SimpleEncrypter.Encryption(image, key);
        return image;
    }

    private static byte[] Value(object cell) => cell switch
    {
        int i => BitConverter.GetBytes(i),
        float f => BitConverter.GetBytes(f),
        bool b => [b ? (byte)7 : (byte)0],
        string s => Encoding.UTF8.GetBytes(s),
        byte[] raw => raw,
        _ => throw new ArgumentException("unsupported cell " + cell),
    };

    private static void Int(List<byte> into, int value) => into.AddRange(BitConverter.GetBytes(value));
}
