using System.Security.Cryptography;

namespace Korvalis.Package;

/// <summary>SHA-256 sums in the form <c>sha256sum -c</c> reads: the hex digest, two spaces, the path.</summary>
public static class Sums
{
    public static string Of(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Writes the sums of every file under <paramref name="top"/> (paths relative to it, with '/', in order) into <paramref name="sumFile"/>.</summary>
    public static void Write(string top, string sumFile)
    {
        string skip = Path.GetFullPath(sumFile);
        var lines = Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFullPath(f) != skip)
            .Select(f => (Path: Path.GetRelativePath(top, f).Replace('\\', '/'), File: f))
            .OrderBy(f => f.Path, StringComparer.Ordinal)
            .Select(f => Of(f.File) + "  " + f.Path + "\n");
        File.WriteAllText(sumFile, string.Concat(lines));
    }
}
