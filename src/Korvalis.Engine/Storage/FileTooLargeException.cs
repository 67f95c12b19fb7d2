using System.Globalization;

namespace Korvalis.Engine.Storage;

/// <summary>A file of the data folder holds more than it may: it is not read at all.</summary>
/// <remarks>An <see cref="IOException"/>, so every reader that already copes with a file it cannot read copes with this one.</remarks>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long limit)
        : base("The file " + Path.GetFileName(path) + " holds more than the " + limit.ToString(CultureInfo.InvariantCulture) + " bytes it may, so it is not read.")
    {
        FilePath = path;
        Limit = limit;
    }

    public FileTooLargeException()
    {
        FilePath = "";
    }

    public FileTooLargeException(string message)
        : base(message)
    {
        FilePath = "";
    }

    public FileTooLargeException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = "";
    }

    /// <summary>The file that was not read.</summary>
    public string FilePath { get; }

    /// <summary>The most bytes it may hold.</summary>
    public long Limit { get; }
}
