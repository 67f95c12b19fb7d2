using System.Diagnostics;
using System.Globalization;
using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Storage;

/// <summary>
/// Removes the temporary files that runs of the game left in a data folder when they were
/// killed between writing a file and renaming it over the old one. A temporary file is any
/// "*.tmp" in the folder or the folders right under it; one named "NAME.PID.tmp" is left by an
/// ended run when no process of that id runs, and any is when it was last written longer ago
/// than <see cref="StaleAge"/>, which no write takes (so a process id used again since is no shield).
/// </summary>
/// <remarks>Run once at start, while this game holds the data folder's lock and before it writes anything.</remarks>
public static class StaleTemporaryFiles
{
    /// <summary>How old a temporary file is when no write can still be making it.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromHours(1);

    private const string Suffix = ".tmp";

    /// <summary>Removes what ended runs left; returns how many files went.</summary>
    public static int Remove(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 1,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(dataDir, "*" + Suffix, options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data folder could not be searched for temporary files: " + e.Message);
            return 0;
        }
        foreach (string file in files)
        {
            if (!IsStale(file))
                continue;
            try
            {
                File.Delete(file);
                removed++;
                Log.Info("Removed the temporary file " + Path.GetRelativePath(dataDir, file) + " that an ended run left.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The temporary file " + file + " that an ended run left could not be removed: " + e.Message);
            }
        }
        return removed;
    }

    private static bool IsStale(string file)
    {
        DateTime written;
        try
        {
            written = File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (DateTime.UtcNow - written > StaleAge)
            return true;
        return WriterOf(file) is { } pid && pid != Environment.ProcessId && !Runs(pid);
    }

    /// <summary>The process id in a name "NAME.PID.tmp", or null.</summary>
    private static int? WriterOf(string file)
    {
        string name = Path.GetFileName(file)[..^Suffix.Length];
        int dot = name.LastIndexOf('.');
        return dot > 0 && name[(dot + 1)..].All(char.IsAsciiDigit)
            && int.TryParse(name.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
            ? pid
            : null;
    }

    private static bool Runs(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
