namespace Korvalis.Server.Data;

/// <summary>
/// Which page of a board to read: the board, its season (null for the current one), whether a
/// lower score is better (play times), where the page starts (0 for the top) and how many rows
/// it has (1 to <see cref="Leaderboards.MaxRows"/>).
/// </summary>
internal sealed record BoardQuery(string Board, int? Season = null, bool LowerIsBetter = false, int Offset = 0, int Count = Leaderboards.MaxRows);
