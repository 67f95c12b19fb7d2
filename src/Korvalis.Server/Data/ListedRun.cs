namespace Korvalis.Server.Data;

/// <summary>One score of a player as the public pages show it: who, the score, when, in which season, and whether its replay proved it and is kept.</summary>
internal sealed record ListedRun(string DisplayName, long Score, DateTime ReportedAt, int Season, bool Proven, bool HasReplay);
