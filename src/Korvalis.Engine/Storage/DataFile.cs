using System.Text;

namespace Korvalis.Engine.Storage;

/// <summary>
/// Reads the files of the data folder with a bound on their size. Anything may stand at such a
/// path (a file grown to a gigabyte, a file still growing), so a reader takes at most
/// its bound and refuses the rest with <see cref="FileTooLargeException"/> rather than fill
/// the memory; and it opens only plain files, refusing a named pipe (which would block the
/// opening for good), a socket, a device or a folder with <see cref="NotAFileException"/>.
/// </summary>
public static class DataFile
{
    /// <summary>The bound of the small JSON files the game keeps: preferences, caches, profiles, settings, levels.</summary>
    public const int SmallFileLimit = 4 * 1024 * 1024;

    /// <summary>The whole file, when it holds at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="FileTooLargeException">The file holds more.</exception>
    /// <exception cref="NotAFileException">No plain file stands at the path.</exception>
    public static byte[] ReadAllBytes(string path, int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        ThrowUnlessFile(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > limit)
            throw new FileTooLargeException(path, limit);
        // The length of a device or a file still being written says little: read one byte past the bound to know.
        byte[] buffer = new byte[stream.CanSeek ? (int)stream.Length + 1 : Math.Min(limit + 1, 64 * 1024)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit)
                    throw new FileTooLargeException(path, limit);
                Array.Resize(ref buffer, (int)Math.Min((long)limit + 1, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
                break;
            length += read;
        }
        if (length > limit)
            throw new FileTooLargeException(path, limit);
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>The file's text (UTF-8, or as its byte order mark says), when it holds at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="FileTooLargeException">The file holds more.</exception>
    /// <exception cref="NotAFileException">No plain file stands at the path.</exception>
    public static string ReadAllText(string path, int limit)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, limit)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Refuses, without opening it, a path where something stands that is known to be no plain file; a missing path is left to the opening to tell.</summary>
    /// <exception cref="NotAFileException">A named pipe, a socket, a device or a folder stands there.</exception>
    public static void ThrowUnlessFile(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Regular or FileKind.Unknown))
            throw new NotAFileException(path, kind);
    }
}
