namespace Korvalis.Server.Data;

/// <summary>What became of a write to the tree.</summary>
internal enum WriteOutcome
{
    Applied,

    /// <summary>Its write id had been applied before; nothing changed.</summary>
    Repeated,

    /// <summary>It would have made the player's record larger than the limit; nothing changed.</summary>
    TooLarge,
}
