using System.Numerics;

namespace Korvalis.Engine.Physics;

/// <summary>
/// A uniform grid over the obstacles' bounding boxes: each cell lists the obstacles that
/// overlap it. A query gathers, once each, the obstacles of the cells a box covers. Built
/// again only when an obstacle came, went, moved or changed size; the arrays only grow.
/// </summary>
internal sealed class ObstacleGrid
{
    /// <summary>Cells on the longer side at most, so that a huge obstacle does not make a huge grid.</summary>
    private const int MaxCellsPerSide = 96;

    private const float MinCell = 0.2f;

    private Vector2 m_Min;
    private float m_InvCell;
    private int m_Columns;
    private int m_Rows;
    private int[] m_CellStart = new int[1];
    private int[] m_Items = new int[64];
    private int[] m_Stamps = new int[64];
    private int[] m_Fill = new int[1];
    private int m_Stamp;

    public void Build(Obstacle[] obstacles, int count)
    {
        if (m_Stamps.Length < count)
            m_Stamps = new int[Math.Max(count, m_Stamps.Length * 2)];
        Array.Clear(m_Stamps);
        m_Stamp = 0;
        if (count == 0)
        {
            m_Columns = m_Rows = 0;
            return;
        }

        Vector2 min = obstacles[0].Min, max = obstacles[0].Max;
        float sizes = 0f;
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, obstacles[i].Min);
            max = Vector2.Max(max, obstacles[i].Max);
            Vector2 size = obstacles[i].Max - obstacles[i].Min;
            sizes += MathF.Min(size.X, size.Y);
        }
        // Cells about twice the typical small side of an obstacle keep each cell's list short.
        Vector2 extent = Vector2.Max(max - min, new Vector2(1e-3f));
        float cell = MathF.Max(MathF.Max(2f * sizes / count, MinCell), MathF.Max(extent.X, extent.Y) / MaxCellsPerSide);
        m_Min = min;
        m_InvCell = 1f / cell;
        m_Columns = Math.Max(1, (int)MathF.Ceiling(extent.X * m_InvCell));
        m_Rows = Math.Max(1, (int)MathF.Ceiling(extent.Y * m_InvCell));
        int cells = m_Columns * m_Rows;
        if (m_CellStart.Length < cells + 1)
            m_CellStart = new int[cells + 1];
        Array.Clear(m_CellStart, 0, cells + 1);

        // Count the entries per cell, turn the counts into starts, then place the entries.
        for (int i = 0; i < count; i++)
        {
            Range(obstacles[i].Min, obstacles[i].Max, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                    m_CellStart[(y * m_Columns) + x + 1]++;
            }
        }
        for (int c = 0; c < cells; c++)
            m_CellStart[c + 1] += m_CellStart[c];
        int entries = m_CellStart[cells];
        if (m_Items.Length < entries)
            m_Items = new int[Math.Max(entries, m_Items.Length * 2)];
        if (m_Fill.Length < cells)
            m_Fill = new int[cells];
        var fill = m_Fill;
        Array.Copy(m_CellStart, fill, cells);
        for (int i = 0; i < count; i++)
        {
            Range(obstacles[i].Min, obstacles[i].Max, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                    m_Items[fill[(y * m_Columns) + x]++] = i;
            }
        }
    }

    /// <summary>Writes into <paramref name="found"/> every obstacle whose cells meet the box, each once; returns how many.</summary>
    public int Query(Vector2 min, Vector2 max, ref int[] found)
    {
        if (m_Columns == 0)
            return 0;
        Vector2 gridMax = m_Min + (new Vector2(m_Columns, m_Rows) / m_InvCell);
        if (max.X < m_Min.X || max.Y < m_Min.Y || min.X > gridMax.X || min.Y > gridMax.Y)
            return 0;
        if (++m_Stamp == int.MaxValue)
        {
            Array.Clear(m_Stamps);
            m_Stamp = 1;
        }
        Range(min, max, out int x0, out int y0, out int x1, out int y1);
        int n = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = (y * m_Columns) + x;
                for (int k = m_CellStart[cell], end = m_CellStart[cell + 1]; k < end; k++)
                {
                    int item = m_Items[k];
                    if (m_Stamps[item] == m_Stamp)
                        continue;
                    m_Stamps[item] = m_Stamp;
                    if (n == found.Length)
                        Array.Resize(ref found, found.Length * 2);
                    found[n++] = item;
                }
            }
        }
        return n;
    }

    private void Range(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(min.X - m_Min.X, m_Columns);
        y0 = Cell(min.Y - m_Min.Y, m_Rows);
        x1 = Cell(max.X - m_Min.X, m_Columns);
        y1 = Cell(max.Y - m_Min.Y, m_Rows);
    }

    private int Cell(float offset, int cells) => Math.Clamp((int)(offset * m_InvCell), 0, cells - 1);
}
