namespace Korvalis.Server.Data;

/// <summary>
/// One write to the tree: a value (tree form, null removes) set at a path. A player's write to
/// their own record names the record, so that it is merged with what is stored, carries the
/// values the device started from, and carries the device's write id, so a repeat is applied once.
/// </summary>
internal sealed record TreeWrite(string Path, object? Value)
{
    /// <summary>The profile record the path lies in, whose children merge; null for a plain set.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The values the writing device had at the path before this write, in tree form.</summary>
    public object? Start { get; init; }

    public string? AccountId { get; init; }

    public string? WriteId { get; init; }
}
