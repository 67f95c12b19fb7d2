namespace Korvalis.Data;

/// <summary>The type code of a table column, which says how its cell values are read.</summary>
public enum KVColumnType
{
    Int = 1,
    Float = 2,
    Text = 3,
    Bool = 4,
}
