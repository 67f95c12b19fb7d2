namespace Korvalis.Platform.GamesService;

/// <summary>
/// The games service the game calls: authentication of the local player, achievements and
/// leaderboard scores. Callbacks arrive on the main thread.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }

    /// <summary>The local player; known once authenticated, null before.</summary>
    GamesPlayer? LocalPlayer { get; }

    void Authenticate(Action<bool> done);

    void SignOut();

    /// <summary>An id token for the local player, signed by the service; null while not authenticated.</summary>
    string? GetIdToken();

    /// <summary>Checks an id token the service issued; null for a forged, damaged or expired one.</summary>
    Task<GamesPlayer?> VerifyIdTokenAsync(string idToken);

    void UnlockAchievement(string achievementId, Action<bool>? done = null);

    void ReportScore(long score, string leaderboardId, Action<bool>? done = null);

    /// <summary>
    /// Reports a score with the replay of the run that made it, for boards that take a score
    /// only when its replay plays to it. A service that checks no replays records the score.
    /// </summary>
    void ReportScore(long score, string leaderboardId, byte[] replay, Action<bool>? done = null) => ReportScore(score, leaderboardId, done);

    /// <summary>
    /// A run ticket for a run beginning now on a board that takes scores with their replay, for
    /// the replay to carry; null when the service gives none, or cannot now (a run played offline
    /// is then given one as its score is sent).
    /// </summary>
    Task<string?> StartRunAsync(string leaderboardId) => Task.FromResult<string?>(null);

    Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync();

    /// <summary>The best score of each player on a board, lowest first when <paramref name="lowerIsBetter"/>.</summary>
    Task<IReadOnlyList<ScoreRecord>> LoadScoresAsync(string leaderboardId, bool lowerIsBetter);

    /// <summary>The local player's own scores on a board, best first (earlier first among equals), at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<ScoreRecord>> LoadPlayerScoresAsync(string leaderboardId, bool lowerIsBetter, int count);

    /// <summary>The replay file of a listed score, or null when the service keeps none for it.</summary>
    Task<byte[]?> LoadReplayAsync(string leaderboardId, ScoreRecord score) => Task.FromResult<byte[]?>(null);
}
