namespace Korvalis.Server.Data;

/// <summary>
/// A score its replay proved, with the run ticket the replay carries, the digest of the file's
/// frames, and the digests of the play its check saw and of the input from the launch on (each
/// the same for every file of that play, whatever came before the launch).
/// </summary>
internal sealed record ProvenScore(string AccountId, string BoardId, long Score, byte[] Replay, string Ticket, byte[] RunDigest, byte[] PlayDigest, byte[] InputDigest);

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
    /// <summary>Its run, or another file of its play, was scored before or meanwhile: nothing stored.</summary>
    RunUsed,
}
