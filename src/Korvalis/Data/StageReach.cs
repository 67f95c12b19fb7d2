namespace Korvalis.Data;

/// <summary>
/// Which cells of a grid a ball can ever reach: a ball comes from below the grid and moves
/// through empty cells and through bricks it can break, never through unbreakable ones. The
/// grid fills the field from wall to wall and reaches the top wall, so its sides and top are closed.
/// </summary>
public static class StageReach
{
    /// <summary>The first brick (row, column) that no ball can reach, or null when all can be.</summary>
    public static (int Row, int Column)? FirstWalledIn(IReadOnlyList<int[]> rows, Func<int, bool> solid)
    {
        if (rows.Count == 0)
            return null;
        int height = rows.Count, width = rows[0].Length;
        var reached = new bool[height, width];
        var queue = new Queue<(int, int)>();
        for (int c = 0; c < width; c++)
            Visit(height - 1, c);
        while (queue.TryDequeue(out var cell))
        {
            var (r, c) = cell;
            Visit(r - 1, c);
            Visit(r + 1, c);
            Visit(r, c - 1);
            Visit(r, c + 1);
        }
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                if (rows[r][c] != 0 && !solid(rows[r][c]) && !reached[r, c])
                    return (r, c);
            }
        }
        return null;

        void Visit(int r, int c)
        {
            if (r < 0 || r >= height || c < 0 || c >= width || reached[r, c] || solid(rows[r][c]))
                return;
            reached[r, c] = true;
            queue.Enqueue((r, c));
        }
    }
}
