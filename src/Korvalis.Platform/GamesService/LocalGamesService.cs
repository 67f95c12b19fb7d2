/*
 * Keeps one machine's player, achievements and scores in a SQLite file, which it reaches through a
 * single SqliteWorker. Authenticate loads the signing secret and the player there and caches both
 * in volatile fields, which answer IsAuthenticated, LocalPlayer and GetIdToken directly. Database
 * work does not depend on that sign-in: it takes the player from the stored row, creating it when
 * needed. Reports end in Complete, which logs a failure and posts the outcome, while the load
 * methods hand their task, errors included, to the caller. Scores for proven boards pass the
 * replay check before InsertScore writes them.
 */
using System.Globalization;
using System.Security.Cryptography;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.GamesService;

/// <summary>
/// The games service of this machine: one local player, id tokens signed with a secret of
/// the installation, achievements and scores kept in the platform database, each score with
/// the replay it was reported with, if any. The work runs on a worker thread; callbacks are
/// posted to the main thread.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    /// <summary>
    /// Authenticate and VerifyIdTokenAsync must ask for the key under this same name, or tokens
    /// signed by one would fail in the other.
    /// </summary>
    private const string TokenKeyName = "games_id_token";
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly SqliteWorker m_Worker;
    private readonly string m_DisplayName;
    /// <summary>
    /// Guarded by a lock on the list itself. An id is added before its database write is queued, so
    /// it stays listed even if that write fails.
    /// </summary>
    private readonly List<string> m_Reported = [];
    /// <summary>
    /// Null means signed out. Volatile because a continuation on the thread pool sets it while
    /// callers read it from their own threads.
    /// </summary>
    private volatile GamesPlayer? m_Player;
    /// <summary>
    /// Set on the worker before m_Player is, so whoever sees a player after sign-in finds the
    /// secret too. SignOut leaves it in place.
    /// </summary>
    private volatile byte[]? m_Secret;

    public LocalGamesService(string file, string displayName)
    {
        // The name matters only when the player row is first created; LoadOrCreatePlayer returns
        // the stored name afterwards.
        m_DisplayName = string.IsNullOrWhiteSpace(displayName) ? "Player" : displayName;
        m_Worker = new SqliteWorker(file, "games-service");
    }

    /// <summary>Whether sign-in works; false makes every authentication fail, as when the service is unreachable.</summary>
    public bool Available { get; set; } = true;

    /// <summary>When set, every authentication is declined, as by a player who says no to the sign-in.</summary>
    public bool DeclineSignIn { get; set; }

    public bool IsAuthenticated => m_Player is not null;

    /// <summary>
    /// Checks the replays of the boards in <see cref="ProvenBoards"/>: a score on one of them is
    /// recorded only with a replay this proof accepts; without a proof installed none is.
    /// </summary>
    public IScoreProof? Proof { get; set; }

    /// <summary>The boards that take a score only with its replay.</summary>
    public ISet<string> ProvenBoards { get; } = new HashSet<string>(StringComparer.Ordinal);

    public GamesPlayer? LocalPlayer => m_Player;

    /// <summary>Every achievement id reported in this run, in order, repeats included.</summary>
    public IReadOnlyList<string> ReportedAchievements
    {
        get
        {
            // Hands out a copy taken under the lock, so a caller can enumerate it while further
            // achievements are being reported.
            lock (m_Reported)
                return [.. m_Reported];
        }
    }

    /// <summary>
    /// Refusals and failures leave m_Player as it was; only a successful load replaces it. The
    /// outcome reaches done through MainThread.Post on each path.
    /// </summary>
    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!Available)
        {
            MainThread.Post(() => done(false));
            return;
        }
        if (DeclineSignIn)
        {
            Log.Info("The player declined the sign-in.");
            MainThread.Post(() => done(false));
            return;
        }
        m_Worker.Run(connection =>
        {
            m_Secret = ServiceKeys.GetOrCreate(connection, TokenKeyName);
            return LoadOrCreatePlayer(connection);
        }).ContinueWith(t =>
        {
            // Result is read only after success, since reading it from a failed task would throw
            // here and done would not be called. The player is set before the callback is posted,
            // so done(true) can already use LocalPlayer and GetIdToken.
            if (t.IsCompletedSuccessfully)
                m_Player = t.Result;
            else
                Log.Warning("The games service could not sign in: " + t.Exception?.GetBaseException().Message);
            MainThread.Post(() => done(t.IsCompletedSuccessfully));
        }, TaskScheduler.Default);
    }

    public void SignOut() => m_Player = null;

    public string? GetIdToken()
    {
        // One read into a local keeps the player stable if SignOut runs between the null check and
        // the signing.
        var player = m_Player;
        return player is null || m_Secret is null ? null : IdToken.Create(m_Secret, player, DateTimeOffset.UtcNow, TokenLifetime);
    }

    public Task<GamesPlayer?> VerifyIdTokenAsync(string idToken)
    {
        ArgumentNullException.ThrowIfNull(idToken);
        // The key comes from the database and not from m_Secret, so a token can be checked while
        // nobody is signed in.
        return m_Worker.Run(connection => IdToken.Verify(ServiceKeys.GetOrCreate(connection, TokenKeyName), idToken, DateTimeOffset.UtcNow));
    }

    public void UnlockAchievement(string achievementId, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(achievementId);
        lock (m_Reported)
            m_Reported.Add(achievementId);
        Complete(m_Worker.Run(connection =>
        {
            var player = LoadOrCreatePlayer(connection);
            using var command = connection.CreateCommand();
            // A row that conflicts with a stored one is skipped, which keeps the first unlock
            // time. The result is true either way: done(true) says that the write raised no error,
            // not that the achievement is new.
            command.CommandText = "INSERT OR IGNORE INTO achievements (player_id, achievement_id, unlocked_at) VALUES ($p, $a, $t)";
            command.Parameters.AddWithValue("$p", player.PlayerId);
            command.Parameters.AddWithValue("$a", achievementId);
            command.Parameters.AddWithValue("$t", Now());
            command.ExecuteNonQuery();
            return true;
        }), done);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        // The set compares ordinally, so a board id must match in letter case to count as proven.
        if (ProvenBoards.Contains(leaderboardId))
        {
            Log.Warning("The games service refused a score of " + score.ToString(CultureInfo.InvariantCulture) + " on " + leaderboardId + ": it came without its replay.");
            // The refusal is a task that completed with false, so Complete posts done(false)
            // without logging a second warning.
            Complete(Task.FromResult(false), done);
            return;
        }
        Complete(InsertScore(score, leaderboardId), done);
    }

    /// <summary>Records the score when the board needs no proof, or when the proof plays the replay to the same score; a refusal is logged with its reason.</summary>
    public void ReportScore(long score, string leaderboardId, byte[] replay, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(replay);
        // Other boards keep the replay without checking it.
        if (!ProvenBoards.Contains(leaderboardId))
        {
            Complete(InsertScore(score, leaderboardId, replay), done);
            return;
        }
        // Read once, before the work moves to the thread pool, so replacing Proof later does not
        // affect a report already under way.
        var proof = Proof;
        Complete(Task.Run(async () =>
        {
            // If the check throws, the task fails before the insert is reached: nothing is
            // recorded, and Complete logs the error and posts false.
            string? problem = proof is null ? "no replay check is installed" : await proof.CheckAsync(leaderboardId, score, replay).ConfigureAwait(false);
            if (problem is not null)
            {
                Log.Warning("The games service refused a score of " + score.ToString(CultureInfo.InvariantCulture) + " on " + leaderboardId + ": " + problem);
                return false;
            }
            Log.Info("The games service checked a score of " + score.ToString(CultureInfo.InvariantCulture) + " on " + leaderboardId + " against its replay.");
            return await InsertScore(score, leaderboardId, replay).ConfigureAwait(false);
        }), done);
    }

    /// <summary>
    /// The replay kept with a listed score: that of the report made at the listed time, or else
    /// of the earliest report of the same score by the same player on the board (a best-per-player
    /// listing gives the earliest time of the player's scores); null when none was kept.
    /// </summary>
    public Task<byte[]?> LoadReplayAsync(string leaderboardId, ScoreRecord score)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(score);
        // Times are stored as text written by Now, and SQL compares them as text, so the listed
        // time must take the same UTC round-trip form to match.
        string at = score.ReportedAtUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
        return m_Worker.Run(connection =>
        {
            // The join below would raise an SQL error in a file that lacks the table.
            if (!HasScoreReplays(connection))
                return null;
            using var command = connection.CreateCommand();
            // The comparison with $t yields 1 or 0, and DESC puts the 1 first. With the score 500
            // reported at t1, t2 and t3 and t2 listed, the replay of t2 comes first; if no time
            // matches, all rank 0 and t1 wins. The inner join drops reports without a replay, so a
            // listed report that has none also falls back to the earliest one kept.
            command.CommandText = "SELECT r.replay FROM scores s JOIN score_replays r ON r.score_id = s.id "
                + "WHERE s.board_id = $b AND s.player_id = $p AND s.score = $s ORDER BY s.reported_at = $t DESC, s.reported_at ASC, s.id ASC LIMIT 1";
            command.Parameters.AddWithValue("$b", leaderboardId);
            command.Parameters.AddWithValue("$p", score.PlayerId);
            command.Parameters.AddWithValue("$s", score.Score);
            command.Parameters.AddWithValue("$t", at);
            return command.ExecuteScalar() as byte[];
        });
    }

    /// <summary>
    /// Shared by both ReportScore overloads once a score may be recorded. A null replay writes the
    /// score row alone and leaves the replay table untouched.
    /// </summary>
    private Task<bool> InsertScore(long score, string leaderboardId, byte[]? replay = null) =>
        m_Worker.Run(connection =>
        {
            var player = LoadOrCreatePlayer(connection);
            // Runs for every report with a replay, so the statement has to tolerate a table that
            // already exists.
            if (replay is not null)
                PlatformDatabase.Execute(connection, PlatformDatabase.ScoreReplaysTable);
            // Joins the score and its replay: if the second insert throws, disposal without Commit
            // rolls back the first, and no score is left without the replay it came with.
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO scores (player_id, board_id, score, reported_at) VALUES ($p, $b, $s, $t)";
            command.Parameters.AddWithValue("$p", player.PlayerId);
            command.Parameters.AddWithValue("$b", leaderboardId);
            command.Parameters.AddWithValue("$s", score);
            command.Parameters.AddWithValue("$t", Now());
            command.ExecuteNonQuery();
            if (replay is not null)
            {
                using var keep = connection.CreateCommand();
                keep.Transaction = transaction;
                // last_insert_rowid() is the id of the score row inserted just above on this
                // connection. Another insert in between would tie the replay to the wrong row.
                keep.CommandText = "INSERT INTO score_replays (score_id, replay) VALUES (last_insert_rowid(), $r)";
                keep.Parameters.AddWithValue("$r", replay);
                keep.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        });

    /// <summary>Whether the file has the table of replays; one made before scores kept replays has none until the first is kept.</summary>
    private static bool HasScoreReplays(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'score_replays'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    public Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync() => m_Worker.Run<IReadOnlyList<AchievementRecord>>(connection =>
    {
        var player = LoadOrCreatePlayer(connection);
        using var command = connection.CreateCommand();
        // Times sort correctly as text because Now writes them in UTC with a fixed width; the id
        // settles equal times.
        command.CommandText = "SELECT achievement_id, unlocked_at FROM achievements WHERE player_id = $p ORDER BY unlocked_at, achievement_id";
        command.Parameters.AddWithValue("$p", player.PlayerId);
        using var reader = command.ExecuteReader();
        var list = new List<AchievementRecord>();
        while (reader.Read())
            list.Add(new AchievementRecord(reader.GetString(0), ParseTime(reader.GetString(1))));
        return list;
    });

    public Task<IReadOnlyList<ScoreRecord>> LoadScoresAsync(string leaderboardId, bool lowerIsBetter) => m_Worker.Run<IReadOnlyList<ScoreRecord>>(connection =>
    {
        // The function name and the sort direction come from constants chosen by the flag, since
        // SQL parameters cannot stand for either; the board id is bound as a value.
        string best = lowerIsBetter ? "MIN" : "MAX";
        using var command = connection.CreateCommand();
        // ORDER BY 3 sorts by the third column, the best score. The two aggregates are
        // independent: after 300 at t1 and 500 at t2, MAX lists 500 with time t1, a pairing
        // LoadReplayAsync allows for. The left join keeps players without a games_player row and
        // shows their id as the name.
        command.CommandText = "SELECT s.player_id, COALESCE(g.display_name, s.player_id), " + best + "(s.score), MIN(s.reported_at) FROM scores s "
            + "LEFT JOIN games_player g ON g.player_id = s.player_id WHERE s.board_id = $b GROUP BY s.player_id ORDER BY 3 " + (lowerIsBetter ? "ASC" : "DESC");
        command.Parameters.AddWithValue("$b", leaderboardId);
        using var reader = command.ExecuteReader();
        var list = new List<ScoreRecord>();
        while (reader.Read())
            list.Add(new ScoreRecord(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), ParseTime(reader.GetString(3))));
        return list;
    });

    public Task<IReadOnlyList<ScoreRecord>> LoadPlayerScoresAsync(string leaderboardId, bool lowerIsBetter, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        // SQLite reads a negative LIMIT as no limit, so such a count is rejected up front; 0 gives
        // an empty list.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return m_Worker.Run<IReadOnlyList<ScoreRecord>>(connection =>
        {
            var player = LoadOrCreatePlayer(connection);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT score, reported_at FROM scores WHERE board_id = $b AND player_id = $p ORDER BY score "
                + (lowerIsBetter ? "ASC" : "DESC") + ", reported_at ASC, id ASC LIMIT $n";
            command.Parameters.AddWithValue("$b", leaderboardId);
            command.Parameters.AddWithValue("$p", player.PlayerId);
            command.Parameters.AddWithValue("$n", count);
            using var reader = command.ExecuteReader();
            var list = new List<ScoreRecord>();
            while (reader.Read())
                list.Add(new ScoreRecord(player.PlayerId, player.DisplayName, reader.GetInt64(0), ParseTime(reader.GetString(1))));
            return list;
        });
    }

    public void Dispose() => m_Worker.Dispose();

    /// <summary>
    /// Gives the player in slot 1, creating it on first use. A fresh id, "g" and 20 hex digits from
    /// 10 random bytes, is drawn on each call but dropped when the insert meets an existing slot,
    /// so the stored id and name persist. Call it on the worker, with the worker's connection.
    /// </summary>
    private GamesPlayer LoadOrCreatePlayer(SqliteConnection connection)
    {
        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT OR IGNORE INTO games_player (slot, player_id, display_name) VALUES (1, $p, $n)";
            insert.Parameters.AddWithValue("$p", "g" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)));
            insert.Parameters.AddWithValue("$n", m_DisplayName);
            insert.ExecuteNonQuery();
        }
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT player_id, display_name FROM games_player WHERE slot = 1";
        using var reader = select.ExecuteReader();
        // The result needs no check, as the insert above leaves a row in slot 1 whether or not it
        // added one.
        reader.Read();
        return new GamesPlayer(reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// Ends a report: errors stop here and become a log line and done(false), so the reporting
    /// caller sees no exception. Without a callback the failure is still logged.
    /// </summary>
    private static void Complete(Task<bool> task, Action<bool>? done)
    {
        task.ContinueWith(t =>
        {
            // A cancelled task has no Exception, hence the null-conditional access.
            if (!t.IsCompletedSuccessfully)
                Log.Warning("The games service could not record a report: " + t.Exception?.GetBaseException().Message);
            if (done is not null)
                MainThread.Post(() => done(t.IsCompletedSuccessfully && t.Result));
        }, TaskScheduler.Default);
    }

    private static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// RoundtripKind keeps the UTC kind of the stored text; a plain parse would convert it to local
    /// time.
    /// </summary>
    private static DateTime ParseTime(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
