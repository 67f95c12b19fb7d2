namespace Korvalis.Platform.Remote;

/// <summary>
/// One request waiting in the offline queue, in the order it was made. A tree write also keeps
/// its path and value, so that reads made before it is sent still show it.
/// </summary>
internal sealed record OutboxEntry(long Seq, string Method, string Route, string? Body, string WriteId, string? TreePath, string? TreeJson);
