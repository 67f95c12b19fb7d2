namespace Korvalis.Data;

/// <summary>
/// One reason a level cannot be played or shipped. <see cref="Field"/> names the level field at
/// fault ("BallSpeed", "SizeX", "Brick3" for palette slot 3) and <see cref="Row"/> the grid row
/// (from 0, the top); either is absent (null, -1) when the problem is not tied to one.
/// </summary>
public sealed record StageProblem(string Message, string? Field = null, int Row = -1)
{
    public override string ToString() => Message;
}
