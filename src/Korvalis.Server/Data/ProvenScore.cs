namespace Korvalis.Server.Data;

/// <summary>A score its replay proved, with the run ticket the replay carries and the digest of its run.</summary>
internal sealed record ProvenScore(string AccountId, string BoardId, long Score, byte[] Replay, string Ticket, byte[] RunDigest);

/// <summary>What became of a proven score in the database.</summary>
internal enum ProvenStore
{
    Stored,
    /// <summary>Stored, from a run whose ticket was given when it was sent (played offline).</summary>
    StoredOffline,
    /// <summary>Its write id was applied before: nothing changed.</summary>
    Repeated,
    /// <summary>Its ticket was used (or went) meanwhile: nothing stored.</summary>
    TicketUsed,
    /// <summary>Its run was scored meanwhile: nothing stored.</summary>
    RunUsed,
}
