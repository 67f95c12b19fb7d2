namespace Korvalis.Engine.Storage;

/// <summary>What stands at a path, links followed, as far as the system tells.</summary>
public enum FileKind
{
    /// <summary>Nothing, or nothing the system says: the path is missing, cannot be looked at, or the system is one whose kinds are not asked.</summary>
    Unknown,

    /// <summary>A plain file, the only kind that is read as data.</summary>
    Regular,
    Folder,
    NamedPipe,
    Socket,
    Device,
}
