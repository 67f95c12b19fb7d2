using Korvalis.Data;
using Korvalis.Game;
using Korvalis.Scenes;

namespace Korvalis.Levels;

/// <summary>
/// The editor's grid on the field, cell by cell where the Game scene lays bricks out
/// (<see cref="BrickPlacement"/> with a brick of 0.64 × 0.32 world units at scale 100): which
/// cell a world point falls in, and how many rows fit above the lower edge of the brick area.
/// </summary>
public static class FieldGrid
{
    public const float BrickWidth = (float)StageGeometry.BrickWidth;
    public const float BrickHeight = (float)StageGeometry.BrickHeight;
    public const float BrickTop = GameScene.BrickTopY;

    /// <summary>The lower edge of the area bricks may lie in, where the level check puts it.</summary>
    public const float AreaBottom = (float)StageGeometry.AreaBottom;

    /// <summary>The editor offers no more rows than this, however small the bricks.</summary>
    public const int MaxRows = 30;

    public static float Width(int scale) => BrickWidth * scale / 100f;

    public static float Height(int scale) => BrickHeight * scale / 100f;

    public static float CentreX(int columns, int column, int scale, int gap) => BrickPlacement.X(Width(scale), columns, gap / 100f, column);

    public static float CentreY(int row, int scale, int gap) => BrickPlacement.Y(BrickTop, Height(scale), gap / 100f, row);

    /// <summary>Rows whose bricks lie wholly above the lower edge of the brick area; at least one.</summary>
    public static int RowCapacity(int scale, int gap)
    {
        int rows = 0;
        while (rows < MaxRows && CentreY(rows, scale, gap) - (Height(scale) / 2f) >= AreaBottom - 1e-4f)
            rows++;
        return Math.Max(1, rows);
    }

    /// <summary>The cell whose box, grown by half the gap on every side, holds the point; null outside the grid.</summary>
    public static (int Row, int Column)? CellAt(float x, float y, int columns, int rows, int scale, int gap)
    {
        float w = Width(scale), h = Height(scale), g = gap / 100f;
        float left = CentreX(columns, 0, scale, gap) - ((w + g) / 2f);
        float top = CentreY(0, scale, gap) + ((h + g) / 2f);
        int column = (int)MathF.Floor((x - left) / (w + g));
        int row = (int)MathF.Floor((top - y) / (h + g));
        return row >= 0 && row < rows && column >= 0 && column < columns ? (row, column) : null;
    }
}
