namespace Korvalis.Data;

/// <summary>A brick type: hits needed, whether it breaks at all, the item it drops, and how it plays.</summary>
/// <remarks><see cref="Kind"/> and <see cref="KindValue"/> came after the first tables: a table
/// without their columns reads every brick as a plain one, as it always played.</remarks>
public sealed class KVBrick
{
    public int ID;
    public int Hp;
    public bool Breakable;
    public int Item;
    public int VisualType;

    /// <summary>How the brick plays: a <see cref="BrickKind"/> value, 0 for a plain brick.</summary>
    public int Kind;

    /// <summary>The amount the kind works with (seconds, speed or phase length, see <see cref="BrickKind"/>); 0 takes the kind's default.</summary>
    public int KindValue;
}
