namespace Korvalis.Server.Data;

/// <summary>Whether an account may change what the server keeps for it.</summary>
internal enum AccountStanding
{
    Active,

    /// <summary>Banned by an operator: it may read, not write.</summary>
    Banned,

    /// <summary>Deleted by an operator while a session token of it was still good: nothing is written for it.</summary>
    Deleted,
}
