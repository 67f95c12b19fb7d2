using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.RateLimiting;
using Korvalis.Replays;
using Korvalis.Server.Metrics;
using Prometheus;

namespace Korvalis.Server.Proof;

/// <summary>
/// Proves the scores of the boards in <see cref="ServerSettings.ProvenBoards"/> by their replays:
/// the file must read, be of the event level, claim the score as its own result, and play back
/// to it in a headless game of its own inside this process (<see cref="InProcessReplayCheck"/>),
/// off the request threads. At most <see cref="ServerSettings.ReplayChecks"/> play at once; a
/// score waits <see cref="ServerSettings.ReplayWaitSeconds"/> for a turn and plays for
/// <see cref="ServerSettings.ReplayCheckSeconds"/>, together below the game's request timeout,
/// and is otherwise answered "try again" (the game's queue sends it again). Each player has one
/// check at a time and <see cref="ServerSettings.ProofsPerPlayerPerMinute"/> a minute, so a
/// flood from one account waits on itself, not on others; a check whose caller has gone is called off.
/// </summary>
internal sealed class ScoreProof(ServerSettings settings, ILogger<ScoreProof> log) : IDisposable
{
    private readonly InProcessReplayCheck m_Check = new(settings.ReplayChecks, settings.ReplayCheckSeconds);
    private readonly SemaphoreSlim m_Turns = new(Math.Max(1, settings.ReplayChecks));
    private readonly ConcurrentDictionary<string, bool> m_Checking = new(StringComparer.Ordinal);
    private readonly PartitionedRateLimiter<string> m_Quota = PartitionedRateLimiter.Create<string, string>(account =>
        RateLimitPartition.GetTokenBucketLimiter(account, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.ProofsPerPlayerPerMinute),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1.0 / Math.Max(1, settings.ProofsPerPlayerPerMinute)),
            QueueLimit = 0,
        }), StringComparer.Ordinal);

    /// <summary>Whether scores on <paramref name="board"/> are taken only with their replay.</summary>
    public bool Requires(string board) => Array.IndexOf(settings.ProvenBoards, board) >= 0;

    /// <summary>Makes and warms up the checks in the background; a failure is logged, and the checks are made again when needed.</summary>
    public async Task WarmUpAsync()
    {
        try
        {
            await m_Check.WarmUpAsync().ConfigureAwait(false);
            log.LogInformation("The replay checks are ready.");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or BadImageFormatException)
        {
            log.LogWarning("The replay checks could not be warmed up: {Reason}", e.Message);
        }
    }

    /// <summary>
    /// Plays the replay within the player's quota; what became of the claim, with the reason when
    /// it is not proven, and the check's answer (with the digests of its play) when it is.
    /// <paramref name="callerGone"/> calls the check off.
    /// </summary>
    public async Task<(ProofOutcome Outcome, string? Problem, ReplayCheck.Agreed? Proven)> CheckAsync(string accountId, string board, long score, byte[] replay, CancellationToken callerGone)
    {
        var proof = new ReplayScoreProof(file => m_Check.PlayBackAsync(file, callerGone));
        var (outcome, check) = await CheckInQuotaAsync(accountId, () => proof.ProveAsync(score, replay), callerGone).ConfigureAwait(false);
        string? problem = ReplayScoreProof.Reason(check, score);
        ServerMetrics.Proofs.WithLabels(outcome.ToString().ToLowerInvariant()).Inc();
        if (outcome is ProofOutcome.Busy or ProofOutcome.OverQuota)
            log.LogWarning("The replay of a score of {Score} on {Board} from account {Account} could not be checked now: {Problem}", score, board, accountId, problem);
        else if (outcome == ProofOutcome.Refused)
            LogRefusal(accountId, board, score, problem!);
        return (outcome, problem, check as ReplayCheck.Agreed);
    }

    /// <summary>
    /// Plays the replay of a clear on the level of <paramref name="levelCode"/> within the player's
    /// quota; what became of it, the reason when it is not proven, and the check's answer (with the
    /// proven time and the digests of its play) when it is.
    /// </summary>
    public async Task<(ProofOutcome Outcome, string? Problem, ReplayCheck.Agreed? Proven)> CheckClearAsync(string accountId, string levelCode, byte[] replay, CancellationToken callerGone)
    {
        var proof = new ReplayClearProof((file, code) => m_Check.PlayBackAsync(file, code, callerGone));
        var (outcome, check) = await CheckInQuotaAsync(accountId, () => proof.ProveAsync(levelCode, replay), callerGone).ConfigureAwait(false);
        string? problem = ReplayClearProof.Reason(check);
        ServerMetrics.Proofs.WithLabels(outcome.ToString().ToLowerInvariant()).Inc();
        if (outcome is ProofOutcome.Busy or ProofOutcome.OverQuota)
            log.LogWarning("The replay of a world level's clear from account {Account} could not be checked now: {Problem}", accountId, problem);
        else if (outcome == ProofOutcome.Refused)
            log.LogWarning("The server refused a world level's clear from account {Account}: {Problem}", accountId, problem);
        return (outcome, problem, check as ReplayCheck.Agreed);
    }

    public void LogRefusal(string accountId, string board, long score, string problem) =>
        log.LogWarning("The server refused a score of {Score} on {Board} from account {Account}: {Problem}", score, board, accountId, problem);

    public void Dispose()
    {
        m_Quota.Dispose();
        m_Turns.Dispose();
    }

    // One check of the player's at a time, waiting for a free turn, within the player's quota. The check's
    // answer comes back with the outcome; a check that did not play answers with its reason alone.
    private async Task<(ProofOutcome, ReplayCheck)> CheckInQuotaAsync(string accountId, Func<Task<ReplayCheck>> check, CancellationToken callerGone)
    {
        if (!m_Checking.TryAdd(accountId, true))
            return (ProofOutcome.OverQuota, new ReplayCheck.GaveUp("another score of this player is being checked."));
        using var queued = ServerMetrics.ProofQueue.TrackInProgress();
        try
        {
            using (var wait = CancellationTokenSource.CreateLinkedTokenSource(callerGone))
            {
                wait.CancelAfter(TimeSpan.FromSeconds(settings.ReplayWaitSeconds));
                try
                {
                    await m_Turns.WaitAsync(wait.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return callerGone.IsCancellationRequested
                        ? (ProofOutcome.CallerGone, new ReplayCheck.GaveUp(CalledOff))
                        : (ProofOutcome.Busy, new ReplayCheck.GaveUp("no replay check was free within " + settings.ReplayWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s."));
                }
            }
            try
            {
                // The quota counts the checks that play, not the tries that found every check busy.
                using var lease = m_Quota.AttemptAcquire(accountId);
                if (!lease.IsAcquired)
                    return (ProofOutcome.OverQuota, new ReplayCheck.GaveUp("this player sent more than " + settings.ProofsPerPlayerPerMinute.ToString(CultureInfo.InvariantCulture) + " scores to check in a minute."));
                ReplayCheck played;
                using (ServerMetrics.ProofSeconds.NewTimer())
                    played = await check().ConfigureAwait(false);
                return played switch
                {
                    ReplayCheck.Agreed => (ProofOutcome.Proven, played),
                    ReplayCheck.GaveUp when callerGone.IsCancellationRequested => (ProofOutcome.CallerGone, played),
                    ReplayCheck.GaveUp => (ProofOutcome.Busy, played),
                    _ => (ProofOutcome.Refused, played),
                };
            }
            finally
            {
                m_Turns.Release();
            }
        }
        finally
        {
            m_Checking.TryRemove(accountId, out _);
        }
    }

    private const string CalledOff = "the replay check was called off.";
}

/// <summary>What a replay check made of a score.</summary>
internal enum ProofOutcome
{
    Proven,
    Refused,
    /// <summary>No check was free, or the check did not end, in time; the score may be sent again.</summary>
    Busy,
    /// <summary>The player has a check under way, or used the minute's checks; the score may be sent again.</summary>
    OverQuota,
    /// <summary>The caller went away before the check ended, which was called off.</summary>
    CallerGone,
}
