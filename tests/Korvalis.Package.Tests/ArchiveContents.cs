/*
 * Reads a whole archive once into a dictionary keyed by entry name, so that the checks can look
 * files up without opening it again. Read picks the format by the file's ending and passes each
 * file to Load, which hashes it. Names are compared by exact case, and a name that occurs twice
 * makes the constructor throw.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Korvalis.Package.Tests;

/// <summary>The files of a release archive as read from it: name, Unix permissions, SHA-256, and the bytes of the small ones.</summary>
internal sealed class ArchiveContents
{
    /// <summary>
    /// Up to 1 MiB (1,048,576 bytes) an entry keeps its content; a larger one has only its hash,
    /// and Bytes and Text throw for it.
    /// </summary>
    private const int KeptBytes = 1 << 20;

    public sealed record Entry(string Name, UnixFileMode Mode, string Sha256, byte[]? Bytes);

    private ArchiveContents(List<Entry> entries) => Entries = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Entry> Entries { get; }

    public static ArchiveContents Read(string archive)
    {
        var entries = new List<Entry>();
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            // The tar is read forward through gzip, so an entry's data must be loaded before the
            // next entry is asked for.
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                    entries.Add(Load(entry.Name, entry.Mode, entry.DataStream!));
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                using var data = entry.Open();
                // The upper 16 bits hold the Unix mode and 0x1FF keeps its nine permission bits:
                // 0x81ED, a regular file with 755, becomes 0x1ED.
                entries.Add(Load(entry.FullName, (UnixFileMode)((entry.ExternalAttributes >> 16) & 0x1FF), data));
            }
        }
        return new ArchiveContents(entries);
    }

    private static Entry Load(string name, UnixFileMode mode, Stream data)
    {
        using var copy = new MemoryStream();
        data.CopyTo(copy);
        byte[] bytes = copy.ToArray();
        return new Entry(name, mode, Convert.ToHexStringLower(SHA256.HashData(bytes)), bytes.Length <= KeptBytes ? bytes : null);
    }

    public byte[] Bytes(string name) => Entries.TryGetValue(name, out var e) ? e.Bytes ?? throw new InvalidOperationException(name + " is too large to keep") : throw new KeyNotFoundException(name + " is not in the archive");

    public string Text(string name) => Encoding.UTF8.GetString(Bytes(name));

    public bool Has(string name) => Entries.ContainsKey(name);
}
