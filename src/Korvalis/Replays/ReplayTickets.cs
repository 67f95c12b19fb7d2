using Korvalis.Platform.GamesService;

namespace Korvalis.Replays;

/// <summary>The run ticket of a replay file, for the games service that sends scores with their replay.</summary>
public sealed class ReplayTickets : IReplayTickets
{
    public string? TicketOf(byte[] replay) => ReplayFile.Decode(replay, out _)?.Ticket;

    public byte[] WithTicket(byte[] replay, string ticket)
    {
        var run = ReplayFile.Decode(replay, out string? problem) ?? throw new ArgumentException(problem, nameof(replay));
        return ReplayFile.Encode(run with { Ticket = ticket });
    }
}
