namespace Korvalis.SpriteGen.Output;

/// <summary>
/// Packs rectangles into rows of a fixed-width texture, tallest first (ties by width, then by
/// name, so the layout depends only on the set of sprites). Rectangles are apart by the padding.
/// </summary>
public static class ShelfPacker
{
    public readonly record struct Item(string Name, int Width, int Height);

    public readonly record struct Placed(string Name, int X, int Y, int Width, int Height);

    public static (IReadOnlyList<Placed> Placed, int Height) Pack(IEnumerable<Item> items, int width, int padding)
    {
        var order = items
            .OrderByDescending(i => i.Height)
            .ThenByDescending(i => i.Width)
            .ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        var placed = new List<Placed>(order.Count);
        int x = padding, y = padding, shelf = 0;
        foreach (var item in order)
        {
            if (item.Width + (2 * padding) > width)
                throw new InvalidOperationException($"{item.Name} ({item.Width} px) is wider than the atlas ({width} px).");
            if (x + item.Width + padding > width)
            {
                x = padding;
                y += shelf + padding;
                shelf = 0;
            }
            placed.Add(new Placed(item.Name, x, y, item.Width, item.Height));
            x += item.Width + padding;
            shelf = Math.Max(shelf, item.Height);
        }
        int height = y + shelf + padding;
        return (placed, (height + 3) / 4 * 4);
    }
}
