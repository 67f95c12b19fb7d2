namespace Korvalis.Platform.GamesService;

/// <summary>
/// Checks that a claimed score is what its replay plays to. The game supplies it: the service
/// knows nothing of how a run is played.
/// </summary>
public interface IScoreProof
{
    /// <summary>Why <paramref name="replay"/> does not prove <paramref name="score"/> on the board, or null when it does.</summary>
    Task<string?> CheckAsync(string leaderboardId, long score, byte[] replay);
}
