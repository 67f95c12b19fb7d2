namespace Korvalis.Data;

/// <summary>A brick type: hits needed, whether it breaks at all, and the item it drops.</summary>
public sealed class KVBrick
{
    public int ID;
    public int Hp;
    public bool Breakable;
    public int Item;
    public int VisualType;
}
