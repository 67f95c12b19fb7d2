using System.Globalization;
using System.Text;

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
    /// it, or when the lock file cannot be opened at all (a folder that may not be written, a
    /// folder in its place), which <paramref name="problem"/> then says.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        problem = null;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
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
}
