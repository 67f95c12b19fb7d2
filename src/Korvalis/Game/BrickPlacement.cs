namespace Korvalis.Game;

/// <summary>
/// Where a level's bricks go: columns centred on x = 0 for an even column count (an odd
/// count sits half a brick further left), rows going down from the top row's y.
/// </summary>
public static class BrickPlacement
{
    /// <summary>The x of column <paramref name="column"/> (from 0) of <paramref name="columns"/>, for bricks of width w and gap g.</summary>
    public static float X(float width, int columns, float gap, int column)
    {
        float x = (-(width * columns) / 2f) - (gap * (columns - 1) / 2f);
        if (columns % 2 == 0)
            x += width / 2f;
        return x + ((gap + width) * column);
    }

    /// <summary>The y of row <paramref name="row"/> (from 0, the top row) for bricks of height h and gap g.</summary>
    public static float Y(float top, float height, float gap, int row) => top - ((gap + height) * row);
}
