/*
 * Gives a test a real folder to fill: File creates missing parent folders and returns the full
 * path, and Dispose deletes everything.
 */
namespace Korvalis.Package.Tests;

/// <summary>A folder of its own under the system's temporary folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The members Path and File hide the types of those names, hence the full System.IO names in
    /// this class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvalis-package-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string relative, string text)
    {
        string file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // A file still in use must not fail a test at clean-up.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
