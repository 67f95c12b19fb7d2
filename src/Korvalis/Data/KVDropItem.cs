namespace Korvalis.Data;

/// <summary>A falling item: its effect (an item type value) and the amount of that effect.</summary>
public sealed class KVDropItem
{
    public int ID;
    public int Type;
    public int Value;
    public int AttackItem;
}
