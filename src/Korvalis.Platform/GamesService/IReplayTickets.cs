namespace Korvalis.Platform.GamesService;

/// <summary>
/// The run ticket inside a replay file. The game supplies it: the service knows nothing of the
/// file's layout.
/// </summary>
public interface IReplayTickets
{
    /// <summary>The ticket the file carries; empty when it carries none, null when it does not read as a replay.</summary>
    string? TicketOf(byte[] replay);

    /// <summary>A copy of the file carrying <paramref name="ticket"/>.</summary>
    byte[] WithTicket(byte[] replay, string ticket);
}
