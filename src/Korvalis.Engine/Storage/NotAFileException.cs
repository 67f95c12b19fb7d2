namespace Korvalis.Engine.Storage;

/// <summary>A path of the data folder, or one the player named, holds a named pipe, a socket, a device or a folder instead of a file: it is not opened at all.</summary>
/// <remarks>An <see cref="IOException"/>, so every reader that already copes with a file it cannot read copes with this one.</remarks>
public sealed class NotAFileException : IOException
{
    public NotAFileException(string path, FileKind kind)
        : base(Path.GetFileName(path) + " is " + Named(kind) + ", not a file, so it is not opened.")
    {
        FilePath = path;
        Kind = kind;
    }

    public NotAFileException()
    {
        FilePath = "";
    }

    public NotAFileException(string message)
        : base(message)
    {
        FilePath = "";
    }

    public NotAFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = "";
    }

    /// <summary>The path that was not opened.</summary>
    public string FilePath { get; }

    /// <summary>What stands there.</summary>
    public FileKind Kind { get; }

    private static string Named(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.Device => "a device",
        _ => "no plain file",
    };
}
