using System.Formats.Tar;
using System.IO.Compression;

namespace Korvalis.Package;

/// <summary>
/// Packs a staged folder: a .tar.gz for Linux, a .zip elsewhere. Both keep each file's Unix
/// permissions, so the programs stay executable when unpacked (tar, and unzip or the macOS
/// Finder, read them from the zip's external attributes). Entries go in path order.
/// </summary>
public static class Archives
{
    private const int RegularFile = 0x8000;

    /// <summary>Packs the folder <paramref name="top"/> of <paramref name="staging"/> (and everything under it) into <paramref name="archive"/>.</summary>
    public static void Write(string staging, string top, string archive, bool tarGz)
    {
        var files = Directory.EnumerateFiles(Path.Combine(staging, top), "*", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(staging, f).Replace('\\', '/'), File: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        if (File.Exists(archive))
            File.Delete(archive);
        using var output = File.Create(archive);
        if (tarGz)
        {
            using var gzip = new GZipStream(output, CompressionLevel.Optimal);
            using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
            foreach (var (name, file) in files)
                tar.WriteEntry(file, name);
            return;
        }
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var (name, file) in files)
        {
            var entry = zip.CreateEntryFromFile(file, name, CompressionLevel.Optimal);
            entry.ExternalAttributes = (RegularFile | (int)ModeOf(file)) << 16;
        }
    }

    /// <summary>Writes NAME.sha256 beside the archive and gives the digest.</summary>
    public static string WriteSumFile(string archive)
    {
        string sha = Sums.Of(archive);
        File.WriteAllText(archive + ".sha256", sha + "  " + Path.GetFileName(archive) + "\n");
        return sha;
    }

    /// <summary>The file's permissions; on Windows, which has none, files without an extension (the programs) are executable.</summary>
    private static UnixFileMode ModeOf(string file)
    {
        if (!OperatingSystem.IsWindows())
            return File.GetUnixFileMode(file);
        var read = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        return Path.HasExtension(file) ? read : read | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    }
}
