using Korvalis.Platform.GamesService;
using Korvalis.Profile;

namespace Korvalis.Replays;

/// <summary>The event leaderboard of this machine's games service takes a score only with a replay that plays back to it.</summary>
public static class EventScores
{
    /// <summary>Makes the local games service check event scores by playing their replays with <paramref name="check"/>.</summary>
    public static void RequireReplays(InProcessReplayCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (GamesServices.Current is not LocalGamesService local)
            return;
        local.Proof = new ReplayScoreProof(check.PlayBackAsync);
        local.ProvenBoards.Add(GPGSIds.leaderboard_event_level_leaderboard);
    }
}
