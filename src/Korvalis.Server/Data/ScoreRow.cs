namespace Korvalis.Server.Data;

/// <summary>One score on a board as the clients see it; <c>Proven</c> is false until scores are checked against replays.</summary>
internal sealed record ScoreRow(string PlayerId, string DisplayName, long Score, DateTime ReportedAt, bool Proven);
