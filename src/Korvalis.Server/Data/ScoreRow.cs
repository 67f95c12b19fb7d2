namespace Korvalis.Server.Data;

/// <summary>
/// One score on a board as the clients see it; <c>Proven</c> when a replay played back to it (in a
/// board's list, when every score of the player on the board was). <c>Rank</c> is the place on
/// the board's page, from 1, ties going to the earlier score; 0 where there is no ranking.
/// <c>Offline</c> when the run was played without the server, its run ticket given only as its
/// score was sent (in a board's list, the player's listed score: the first stored of their best).
/// </summary>
internal sealed record ScoreRow(string PlayerId, string DisplayName, long Score, DateTime ReportedAt, bool Proven, long Rank = 0, bool Offline = false);
