using System.Globalization;
using System.Text;
using Korvalis.Engine.Storage;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// The mark that one running game owns a data folder: the file "korvalis.lock" in it, held open
/// with an exclusive lock for as long as the game runs. The system releases the lock when the
/// process ends, however it ends, so a game that died leaves no lock behind. A second game on
/// the same folder finds the lock taken and does not start, so two games never overwrite each
/// other's saves.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "korvalis.lock";

    private readonly FileStream m_Stream;

    private DataFolderLock(FileStream stream) => m_Stream = stream;

    /// <summary>
    /// Takes the lock of a data folder (which must exist); null when another running game holds
    /// it, or when the lock file cannot be opened at all (a folder that may not be written or is
    /// on a read-only disk, a folder, a broken link, a named pipe or a device in its place), which <paramref name="problem"/> then says.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        problem = null;
        try
        {
            // A named pipe there would hold the opening until something writes to it.
            DataFile.ThrowUnlessFile(path);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the data folder " + dataDir + " cannot be used: its lock file " + FileName + " cannot be opened: " + e.Message.TrimEnd('.');
            return null;
        }
        try
        {
            // The process id is for a person looking at the folder; the lock itself is what counts.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk cannot take the process id; the lock is held all the same.
        }
        return new DataFolderLock(stream);
    }

    public void Dispose() => m_Stream.Dispose();

    /// <summary>
    /// Whether opening failed because another process holds the file: a sharing or lock violation
    /// on Windows, the refused exclusive lock (EWOULDBLOCK) elsewhere. Every other failure (a
    /// read-only disk, a missing target) means the folder cannot be used, not that a game runs on it.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        const int SharingViolation = unchecked((int)0x80070020);
        const int LockViolation = unchecked((int)0x80070021);
        if (e.GetType() != typeof(IOException))
            return false;
        if (OperatingSystem.IsWindows())
            return e.HResult is SharingViolation or LockViolation;
        // On Unix the exception carries the errno itself.
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        return e.HResult == wouldBlock;
    }
}
