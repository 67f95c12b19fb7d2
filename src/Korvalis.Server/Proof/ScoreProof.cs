using Korvalis.Replays;
using Korvalis.Server.Metrics;
using Prometheus;

namespace Korvalis.Server.Proof;

/// <summary>
/// Proves the scores of the boards in <see cref="ServerSettings.ProvenBoards"/> by their replays:
/// the file must read, be of the event level, claim the score as its own result, and play back
/// to it in a headless game of its own inside this process (<see cref="InProcessReplayCheck"/>),
/// off the request threads: at most <see cref="ServerSettings.ReplayChecks"/> at once, each
/// for at most <see cref="ServerSettings.ReplayCheckSeconds"/>, waiting for a turn as long.
/// </summary>
internal sealed class ScoreProof(ServerSettings settings, ILogger<ScoreProof> log)
{
    private readonly InProcessReplayCheck m_Check = new(settings.ReplayChecks, settings.ReplayCheckSeconds);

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

    /// <summary>Plays the replay; what became of the claim, with the reason when it is not proven.</summary>
    public async Task<(ProofOutcome Outcome, string? Problem)> CheckAsync(string accountId, string board, long score, byte[] replay)
    {
        ReplayCheck played = default;
        var proof = new ReplayScoreProof(async file => played = await m_Check.PlayBackAsync(file).ConfigureAwait(false));
        string? problem;
        using (ServerMetrics.ProofSeconds.NewTimer())
            problem = await proof.CheckAsync(board, score, replay).ConfigureAwait(false);
        var outcome = problem is null ? ProofOutcome.Proven : played.GaveUp ? ProofOutcome.Busy : ProofOutcome.Refused;
        ServerMetrics.Proofs.WithLabels(outcome.ToString().ToLowerInvariant()).Inc();
        if (outcome == ProofOutcome.Busy)
            log.LogWarning("The replay of a score of {Score} on {Board} could not be checked now: {Problem}", score, board, problem);
        else if (outcome == ProofOutcome.Refused)
            LogRefusal(accountId, board, score, problem!);
        return (outcome, problem);
    }

    public void LogRefusal(string accountId, string board, long score, string problem) =>
        log.LogWarning("The server refused a score of {Score} on {Board} from account {Account}: {Problem}", score, board, accountId, problem);
}

/// <summary>What a replay check made of a score.</summary>
internal enum ProofOutcome
{
    Proven,
    Refused,
    /// <summary>The check gave up (no turn, or no end, in time); the score may be sent again.</summary>
    Busy,
}
