using Korvalis.Platform.GamesService;
using Korvalis.Profile;

namespace Korvalis.Replays;

/// <summary>
/// The event leaderboard of this machine's games service takes a score only with a replay that
/// plays back to it; the game server's service is given the way to a replay's run ticket.
/// </summary>
public static class EventScores
{
    /// <summary>Makes the local games service check event scores by playing their replays with <paramref name="check"/>.</summary>
    public static void RequireReplays(InProcessReplayCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        // The game server checks the replays itself; its service needs only to reach the run ticket of a replay.
        if (GamesServices.Current is Platform.Remote.ServerGamesService server)
            server.Tickets = new ReplayTickets();
        if (GamesServices.Current is not LocalGamesService local)
            return;
        local.Proof = new ReplayScoreProof(file => check.PlayBackAsync(file));
        local.ProvenBoards.Add(GPGSIds.leaderboard_event_level_leaderboard);
    }
}
