namespace Korvalis.Data;

/// <summary>A stage table file that is missing, or whose layout does not hold together: a length or count that runs past its block, or a negative one.</summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException()
    {
    }

    public TableFormatException(string message)
        : base(message)
    {
    }

    public TableFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public TableFormatException(string table, int offset, string problem)
        : base("Table " + table + " is corrupt at offset " + offset + ": " + problem + ".")
    {
        Table = table;
        Offset = offset;
    }

    private TableFormatException(string table, string message)
        : base(message)
    {
        Table = table;
    }

    /// <summary>A table whose file is not there at all; the game cannot do without it any more than with a damaged one.</summary>
    public static TableFormatException Missing(string table) => new(table, "Table " + table + " is missing.");

    /// <summary>The table name, as in "Data/" + name.</summary>
    public string? Table { get; }

    /// <summary>Offset in the unscrambled file where the fault was found.</summary>
    public int Offset { get; }
}
