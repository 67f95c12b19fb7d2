namespace Korvalis.Platform.GamesService;

/// <summary>
/// One score reported to a leaderboard. <c>Offline</c> when the service marks it as played
/// offline: its run had no ticket from the game server and got one only as its score was sent.
/// </summary>
public sealed record ScoreRecord(string PlayerId, string DisplayName, long Score, DateTime ReportedAtUtc, bool Offline = false);
