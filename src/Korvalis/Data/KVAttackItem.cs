namespace Korvalis.Data;

/// <summary>An attack power record; loaded and looked up, read by no gameplay rule.</summary>
public sealed class KVAttackItem
{
    public int ID;
    public int Type;
    public int Damage;
}
