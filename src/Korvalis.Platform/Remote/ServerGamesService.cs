using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform.GamesService;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The games service on the game server. The player is the device's account: authenticating
/// gets the device a credential on first use (a new account, or the account of a link code)
/// and succeeds offline once it has one. Unlocks and scores go through the offline queue; a
/// score sent with its replay is stored proven only when the server's playback of the replay
/// reaches it (a refused one is dropped from the queue with the server's reason in the log), and
/// the replay of a listed score can be fetched again. The id token is a random value of this run that only the
/// server backend's own sign-in accepts: the server itself is reached with the device's
/// session. Callbacks arrive on the main thread.
/// </summary>
public sealed class ServerGamesService : IGamesService
{
    private readonly ServerConnection m_Connection;
    private readonly ServerOutbox m_Outbox;
    private volatile GamesPlayer? m_Player;
    private volatile string? m_IdToken;
    private RunTicket? m_RunTicket;
    private int m_Reporting;

    internal ServerGamesService(ServerConnection connection, ServerOutbox outbox)
    {
        m_Connection = connection;
        m_Outbox = outbox;
    }

    public bool IsAuthenticated => m_Player is not null;

    public GamesPlayer? LocalPlayer => m_Player;

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Getting the credential can mean requests with retries, so it runs off the caller's
        // thread. When one of the caught errors occurs, a player from an earlier sign-in stays in
        // place and done gets false.
        _ = Task.Run(async () =>
        {
            bool success = false;
            try
            {
                var credential = await CredentialAsync().ConfigureAwait(false);
                // 16 random bytes give 32 hex characters. Each successful call makes a new token,
                // so one handed out before it no longer verifies.
                m_IdToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                m_Player = new GamesPlayer(credential.AccountId, credential.DisplayName);
                success = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning("The game server could not sign this device in: " + e.Message);
            }
            MainThread.Post(() => done(success));
        });
    }

    public void SignOut()
    {
        m_Player = null;
        m_IdToken = null;
    }

    public string? GetIdToken() => m_Player is null ? null : m_IdToken;

    public Task<GamesPlayer?> VerifyIdTokenAsync(string idToken)
    {
        ArgumentNullException.ThrowIfNull(idToken);
        // Both fields are copied first, so a SignOut during the check cannot change what is
        // compared or returned. The comparison takes the same time wherever the texts differ, and
        // gives false when their lengths do.
        var player = m_Player;
        string? expected = m_IdToken;
        bool valid = player is not null && expected is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(idToken), System.Text.Encoding.UTF8.GetBytes(expected));
        return Task.FromResult(valid ? player : null);
    }

    public void UnlockAchievement(string achievementId, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(achievementId);
        Complete(m_Outbox.EnqueueAsync("PUT", "v1/achievements/" + Uri.EscapeDataString(achievementId), null), done);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        Complete(m_Outbox.EnqueueAsync("POST", "v1/scores/" + Uri.EscapeDataString(leaderboardId), ServerConnection.Json(new JsonObject { ["score"] = score })), done);
    }

    public void ReportScore(long score, string leaderboardId, byte[] replay, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(replay);
        Complete(EnqueueScoreAsync(score, leaderboardId, replay), done);
    }

    // The replay of the run that began last is given the ticket asked for then, waiting a moment
    // for the answer (off the main thread); a run that got none is given an offline one as it is sent.
    private async Task EnqueueScoreAsync(long score, string leaderboardId, byte[] replay)
    {
        Interlocked.Increment(ref m_Reporting);
        try
        {
            bool offline = false;
            if (Tickets is { } tickets && tickets.TicketOf(replay) is { Length: 0 })
            {
                string? ticket = null;
                if (Interlocked.Exchange(ref m_RunTicket, null) is { } run && run.Board == leaderboardId
                    && await Task.WhenAny(run.Ticket, Task.Delay(TicketWait)).ConfigureAwait(false) == run.Ticket)
                    ticket = await run.Ticket.ConfigureAwait(false);
                if (ticket is null)
                    offline = true;
                else
                    replay = tickets.WithTicket(replay, ticket);
            }
            var body = new JsonObject { ["score"] = score, ["replay"] = Convert.ToBase64String(replay) };
            if (offline)
                body[OfflineRunKey] = leaderboardId;
            await m_Outbox.EnqueueAsync("POST", "v1/scores/" + Uri.EscapeDataString(leaderboardId), ServerConnection.Json(body)).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref m_Reporting);
        }
    }

    /// <summary>The longest a finished run's score waits for the ticket asked for as the run began.</summary>
    private static readonly TimeSpan TicketWait = TimeSpan.FromSeconds(1);

    /// <summary>Whether a score is being made ready for the queue (waiting for its run's ticket).</summary>
    internal bool Reporting => Volatile.Read(ref m_Reporting) > 0;

    /// <summary>Reads and writes the run ticket of replay files; the game sets it, as it knows their layout.</summary>
    public IReplayTickets? Tickets { get; set; }

    /// <summary>Asks for the ticket of a run beginning now; the score of the run that began last takes it.</summary>
    public Task<string?> StartRunAsync(string leaderboardId)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        var ticket = AskTicketAsync(leaderboardId);
        m_RunTicket = new RunTicket(leaderboardId, ticket);
        return ticket;
    }

    private async Task<string?> AskTicketAsync(string leaderboardId)
    {
        try
        {
            return await TicketAsync(leaderboardId, offline: false, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Log.Info("The run has no ticket from the game server (" + e.Message + "); it is given one when its score is sent.");
            return null;
        }
    }

    /// <summary>
    /// Before a queued score of a run played offline is sent: asks the server for an offline run
    /// ticket and puts it into the replay, so the body to send (kept in the queue, so a second try
    /// sends the same ticket). Null for any other request.
    /// </summary>
    internal async Task<string?> PrepareAsync(OutboxEntry entry, CancellationToken cancellation)
    {
        if (Tickets is not { } tickets || entry.Body is null || !entry.Body.Contains(OfflineRunKey, StringComparison.Ordinal))
            return null;
        if (JsonNode.Parse(entry.Body) is not JsonObject body || body[OfflineRunKey] is not JsonValue board || body["replay"] is not JsonValue replay)
            return null;
        string ticket;
        try
        {
            ticket = await TicketAsync(board.GetValue<string>(), offline: true, cancellation).ConfigureAwait(false);
        }
        catch (InvalidOperationException e)
        {
            // The server refuses its score too, and says why; the queue drops it.
            Log.Warning(e.Message);
            return null;
        }
        body.Remove(OfflineRunKey);
        try
        {
            body["replay"] = Convert.ToBase64String(tickets.WithTicket(Convert.FromBase64String(replay.GetValue<string>()), ticket));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            // A replay this build no longer reads (queued by an older one) goes as it is: the server says why it refuses it.
            Log.Warning("A queued replay could not be given its run ticket: " + e.Message);
        }
        return ServerConnection.Json(body);
    }

    private const string OfflineRunKey = "offlineRunOn";

    private sealed record RunTicket(string Board, Task<string?> Ticket);

    private async Task<string> TicketAsync(string leaderboardId, bool offline, CancellationToken cancellation)
    {
        var request = new JsonObject { ["board"] = leaderboardId, ["offline"] = offline };
        var answer = await m_Connection.SendAsync(HttpMethod.Post, "v1/run-tickets", ServerConnection.Json(request), null, cancellation).ConfigureAwait(false);
        if (!answer.IsSuccess)
            throw new InvalidOperationException("The game server gave no run ticket: " + answer.Error);
        return answer.Json()?["ticket"] is JsonValue t && t.TryGetValue(out string? ticket) ? ticket : throw new InvalidDataException("The game server's run ticket answer is not understood.");
    }

    public async Task<byte[]?> LoadReplayAsync(string leaderboardId, ScoreRecord score)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(score);
        // The score is named by player and value, without its time, so two equal scores of one
        // player on a leaderboard ask for the same replay.
        string route = "v1/scores/" + Uri.EscapeDataString(leaderboardId) + "/replay?playerId=" + Uri.EscapeDataString(score.PlayerId) + "&score=" + score.Score.ToString(CultureInfo.InvariantCulture);
        var answer = await m_Connection.SendAsync(HttpMethod.Get, route, null, null).ConfigureAwait(false);
        // Not found is an ordinary result and gives null; any other refusal throws, as does an
        // answer without readable replay text.
        if (answer.Status == 404)
            return null;
        if (!answer.IsSuccess)
            throw new InvalidOperationException("The game server refused the replay of a score: " + answer.Error);
        if (answer.Json()?["replay"] is not JsonValue text || !text.TryGetValue(out string? base64))
            throw new InvalidDataException("The game server's answer holds no replay.");
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw new InvalidDataException("The game server's replay is not Base64.");
        }
    }

    public async Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync()
    {
        var rows = await GetArrayAsync("v1/achievements").ConfigureAwait(false);
        // The list is built here in full, so a row that lacks a field throws from this call
        // instead of being skipped.
        return [.. rows.Select(r => new AchievementRecord(r!["id"]!.GetValue<string>(), r["unlockedAt"]!.GetValue<DateTime>()))];
    }

    public async Task<IReadOnlyList<ScoreRecord>> LoadScoresAsync(string leaderboardId, bool lowerIsBetter) =>
        Scores(await GetArrayAsync("v1/scores/" + Uri.EscapeDataString(leaderboardId) + "?lowerIsBetter=" + Flag(lowerIsBetter)).ConfigureAwait(false));

    public async Task<IReadOnlyList<ScoreRecord>> LoadPlayerScoresAsync(string leaderboardId, bool lowerIsBetter, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // A count of 5 with lower scores better ends the route in
        // "/mine?lowerIsBetter=true&count=5"; a count of 0 is passed on as it is.
        string route = "v1/scores/" + Uri.EscapeDataString(leaderboardId) + "/mine?lowerIsBetter=" + Flag(lowerIsBetter) + "&count=" + count.ToString(CultureInfo.InvariantCulture);
        return Scores(await GetArrayAsync(route).ConfigureAwait(false));
    }

    // A link code given in the settings joins its account, even when the device had one of its own.
    private async Task<DeviceCredential> CredentialAsync()
    {
        var known = m_Connection.Credential;
        // Without a credential the connection uses the link code itself while getting one, so only
        // a device that already has an account goes on to the join below.
        if (known is null || m_Connection.LinkCode is not { Length: > 0 } code)
            return await m_Connection.EnsureCredentialAsync().ConfigureAwait(false);
        // The settings can hand over the same code on every start. One already spent by this
        // device is recognised here and cleared, otherwise it would be sent again and refused.
        if (known.JoinedWith == code)
        {
            m_Connection.LinkCode = null;
            return known;
        }
        try
        {
            var joined = await m_Connection.JoinAsync(code).ConfigureAwait(false);
            Log.Info("This device joined the account of the link code.");
            return joined;
        }
        catch (UnauthorizedAccessException)
        {
            Log.Warning("The link code was refused (unknown, used or expired); the device keeps its account.");
        }
        catch (IOException e)
        {
            Log.Warning("The link code could not be sent: " + e.Message);
        }
        // Reached only when the join failed. Clearing the code keeps later sign-ins on this
        // connection from trying it again, and the device goes on with its old account.
        m_Connection.LinkCode = null;
        return known;
    }

    private async Task<JsonArray> GetArrayAsync(string route)
    {
        var answer = await m_Connection.SendAsync(HttpMethod.Get, route, null, null).ConfigureAwait(false);
        if (!answer.IsSuccess)
            throw new InvalidOperationException("The game server refused " + route.Split('?')[0] + ": " + answer.Error);
        // An empty list "[]" passes; an empty body, text that is not JSON or a JSON object throws.
        return answer.Json() as JsonArray ?? throw new InvalidDataException("The game server's answer is not a list.");
    }

    // A server from before the offline mark sends rows without "offline": their scores read as not marked.
    private static List<ScoreRecord> Scores(JsonArray rows) =>
        [.. rows.Select(r => new ScoreRecord(r!["playerId"]!.GetValue<string>(), r["displayName"]!.GetValue<string>(), r["score"]!.GetValue<long>(), r["reportedAt"]!.GetValue<DateTime>(),
            r["offline"] is JsonValue offline && offline.TryGetValue(out bool marked) && marked))];

    /// <summary>
    /// bool.ToString would give "True" or "False"; the query carries the lowercase JSON spelling.
    /// </summary>
    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>
    /// True means the report is stored in the queue, not that the server took it: a later refusal
    /// is only logged by the queue's sender. The callback is posted to the main thread because this
    /// continuation runs on a pool thread.
    /// </summary>
    private static void Complete(Task queued, Action<bool>? done) => queued.ContinueWith(t =>
    {
        if (!t.IsCompletedSuccessfully)
            Log.Warning("The games service could not queue a report: " + t.Exception?.GetBaseException().Message);
        if (done is not null)
            MainThread.Post(() => done(t.IsCompletedSuccessfully));
    }, TaskScheduler.Default);
}
