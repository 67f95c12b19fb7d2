using System.Globalization;
using System.Text;

namespace Korvalis.Engine.Storage;

/// <summary>
/// Writes every file the game keeps so that a crash, a kill or a full disk leaves the old
/// content or the new one, never a torn file: the bytes go to a temporary file of this writer's
/// own beside the file, are flushed to disk, and the temporary file is renamed over the file.
/// A write that fails removes its temporary file again and passes the error on. Files in the
/// data folder of a runtime that throws it away (<see cref="RuntimeOptions.KeepsData"/>) are
/// not flushed: they are renamed over the old ones all the same.
/// </summary>
/// <remarks>
/// The temporary file is named "NAME.PID.tmp": the process id keeps other processes off it (and
/// tells a clean-up whose it was), and writes of one file within this process take turns, so two
/// threads or two runtimes of one process never share it either.
/// </remarks>
public static class AtomicFile
{
    /// <summary>How every temporary file of a write ends.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Locks that writes of one path take in turn; a path picks one by its hash.</summary>
    private static readonly Lock[] s_Turns = [.. Enumerable.Range(0, 64).Select(_ => new Lock())];

    /// <summary>Writes <paramref name="contents"/> as the whole file.</summary>
    /// <param name="mode">The permissions of a new file on Unix (a secret is the owner's alone); the system's default when null.</param>
    public static void Write(string path, byte[] contents, UnixFileMode? mode = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Write(path, stream => stream.Write(contents), mode);
    }

    /// <summary>Writes what <paramref name="write"/> puts on the stream as the whole file.</summary>
    /// <param name="mode">The permissions of a new file on Unix; the system's default when null.</param>
    public static void Write(string path, Action<Stream> write, UnixFileMode? mode = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temporary = TemporaryName(path);
        lock (s_Turns[(int)((uint)StringComparer.Ordinal.GetHashCode(Path.GetFullPath(path)) % (uint)s_Turns.Length)])
        {
            try
            {
                using (var stream = Create(temporary, mode))
                {
                    write(stream);
                    stream.Flush(flushToDisk: Kept(path));
                }
                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Remove(temporary);
                throw;
            }
        }
    }

    /// <summary>Writes a text as the whole file, in UTF-8 without a byte order mark.</summary>
    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>The temporary file of this process's writes of <paramref name="path"/>.</summary>
    public static string TemporaryName(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporarySuffix;
    }

    /// <summary>Whether the file must reach the disk: false only inside the data folder of the current runtime when that folder is thrown away with it.</summary>
    private static bool Kept(string path) =>
        Runtime.Active is not { Options.KeepsData: false } runtime
        || !Path.GetFullPath(path).StartsWith(Path.GetFullPath(runtime.Options.DataDir) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static FileStream Create(string path, UnixFileMode? mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } unix && !OperatingSystem.IsWindows())
            options.UnixCreateMode = unix;
        return new FileStream(path, options);
    }

    private static void Remove(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning("The temporary file " + temporary + " could not be removed: " + e.Message);
        }
    }
}
