namespace Korvalis.Data;

/// <summary>One column of a table file: its type code (<see cref="KVColumnType"/> or any other number) and its name.</summary>
public readonly record struct KVColumn(int TypeCode, string Name);
