namespace Korvalis.Platform.GamesService;

/// <summary>One score reported to a leaderboard.</summary>
public sealed record ScoreRecord(string PlayerId, string DisplayName, long Score, DateTime ReportedAtUtc);
