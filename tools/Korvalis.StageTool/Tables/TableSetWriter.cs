namespace Korvalis.StageTool.Tables;

/// <summary>
/// Puts a set of table files into a folder as a whole: the files are written to a temporary
/// folder beside or inside the target first, then moved into place; the tables they replace are
/// kept aside until every new one is in, and put back when a move fails. A failure therefore
/// leaves the folder with its old set, never with new tables beside old ones.
/// </summary>
internal static class TableSetWriter
{
    private const string Extension = ".bytes";

    /// <summary>Writes <paramref name="tables"/> (name to file bytes) as NAME.bytes in <paramref name="outDir"/>; returns the paths written.</summary>
    /// <exception cref="IOException">A file could not be written or moved; the folder holds what it held before.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static List<string> Write(string outDir, IReadOnlyDictionary<string, byte[]> tables)
    {
        string target = Path.GetFullPath(outDir);
        bool exists = Directory.Exists(target);
        string parent = Path.GetDirectoryName(target) ?? target;
        if (!exists)
            Directory.CreateDirectory(parent);
        string staging = Path.Combine(exists ? target : parent, ".export-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            foreach (var (name, bytes) in tables)
                File.WriteAllBytes(Path.Combine(staging, name + Extension), bytes);
            if (exists)
                Swap(staging, target, tables.Keys);
            else
                Directory.Move(staging, target);
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
        return [.. tables.Keys.Select(name => Path.Combine(outDir, name + Extension))];
    }

    private static void Swap(string staging, string target, IEnumerable<string> names)
    {
        string old = Path.Combine(staging, "old");
        Directory.CreateDirectory(old);
        var keptAside = new List<string>();
        var movedIn = new List<string>();
        try
        {
            foreach (var name in names)
            {
                string file = name + Extension;
                if (File.Exists(Path.Combine(target, file)) || Directory.Exists(Path.Combine(target, file)))
                {
                    File.Move(Path.Combine(target, file), Path.Combine(old, file));
                    keptAside.Add(file);
                }
                File.Move(Path.Combine(staging, file), Path.Combine(target, file));
                movedIn.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var file in movedIn)
                File.Delete(Path.Combine(target, file));
            foreach (var file in keptAside)
                File.Move(Path.Combine(old, file), Path.Combine(target, file));
            throw;
        }
    }
}
