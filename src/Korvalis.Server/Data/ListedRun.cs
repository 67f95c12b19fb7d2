namespace Korvalis.Server.Data;

/// <summary>One score of a player as the public pages show it: who, the score, when, in which season, whether its replay proved it and is kept, and whether it was played offline.</summary>
internal sealed record ListedRun(string DisplayName, long Score, DateTime ReportedAt, int Season, bool Proven, bool HasReplay, bool Offline);
