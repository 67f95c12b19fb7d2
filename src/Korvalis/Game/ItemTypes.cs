namespace Korvalis.Game;

/// <summary>What players and the bots know of an item type before they catch it.</summary>
public static class ItemTypes
{
    /// <summary>Whether catching an item of <paramref name="type"/> (an <see cref="ItemType"/> value) makes play harder: a player does best to let it fall.</summary>
    public static bool IsPenalty(int type) => type == (int)ItemType.ReverseBar;
}
