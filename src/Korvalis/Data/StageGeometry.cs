using System.Globalization;

namespace Korvalis.Data;

/// <summary>
/// Where the game puts a level's bricks, and whether each one lies inside the game area: within
/// the side walls, below the top wall and above the lower edge of the brick area.
/// </summary>
/// <remarks>Placement follows the game's rule: an even column count is centred on x = 0, an odd
/// one sits half a brick further left.</remarks>
public static class StageGeometry
{
    public const double BrickWidth = 0.64;
    public const double BrickHeight = 0.32;
    public const double WallInner = 3.04;
    public const double TopInner = 4.56;
    public const double BrickTop = 4.3;
    public const double AreaBottom = -1.6;
    private const double Slack = 1e-6;

    public static double CentreX(int columns, int column, int scale, int gap)
    {
        double w = BrickWidth * scale / 100.0, g = gap / 100.0;
        double x = -(w * columns) / 2 - g * (columns - 1) / 2 + (columns % 2 == 0 ? w / 2 : 0);
        return x + (g + w) * column;
    }

    public static double CentreY(int row, int scale, int gap) => BrickTop - (gap / 100.0 + BrickHeight * scale / 100.0) * row;

    /// <summary>Why a brick at this cell would not lie wholly inside the game area, or null when it does.</summary>
    public static string? Problem(int columns, int row, int column, int scale, int gap)
    {
        double halfW = BrickWidth * scale / 200.0, halfH = BrickHeight * scale / 200.0;
        double x = CentreX(columns, column, scale, gap), y = CentreY(row, scale, gap);
        string at = "the brick in row " + (row + 1) + ", column " + (column + 1) + " (centre " + F(x) + ", " + F(y) + ")";
        if (Math.Abs(x) + halfW > WallInner + Slack)
            return at + " reaches past the side walls at ±" + F(WallInner) + "; use fewer columns, a smaller BrickScale or a smaller BrickGap";
        if (y + halfH > TopInner + Slack)
            return at + " reaches into the top wall at " + F(TopInner) + "; use a smaller BrickScale";
        if (y - halfH < AreaBottom - Slack)
            return at + " reaches below the brick area at " + F(AreaBottom) + "; use fewer rows, a smaller BrickScale or a smaller BrickGap";
        return null;
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
