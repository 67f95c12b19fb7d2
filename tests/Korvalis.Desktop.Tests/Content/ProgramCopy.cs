namespace Korvalis.Desktop.Tests.Content;

/// <summary>
/// The program beside the tests, installed again in a temporary folder so that a test can take
/// away or damage one of its shipped stage tables. The program's files and the stage tables are
/// copied; the large folders it only reads (native libraries, sprites, sounds) are linked.
/// </summary>
internal sealed class ProgramCopy : IDisposable
{
    public ProgramCopy()
    {
        string source = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(Dir, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(source))
        {
            string name = Path.GetFileName(folder);
            if (name != "Content")
                Directory.CreateSymbolicLink(Path.Combine(Dir, name), folder);
        }
        Directory.CreateDirectory(Path.Combine(Dir, "Content"));
        foreach (string file in Directory.GetFiles(Path.Combine(source, "Content")))
            File.Copy(file, Path.Combine(Dir, "Content", Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(Path.Combine(source, "Content")))
        {
            string target = Path.Combine(Dir, "Content", Path.GetFileName(folder));
            if (Path.GetFileName(folder) != "Data")
            {
                Directory.CreateSymbolicLink(target, folder);
                continue;
            }
            Directory.CreateDirectory(target);
            foreach (string file in Directory.GetFiles(folder))
                File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    /// <summary>Where the copy is installed.</summary>
    public string Dir { get; } = Directory.CreateTempSubdirectory("korvalis-program").FullName;

    /// <summary>The path of a shipped stage table of the copy, e.g. "Brick".</summary>
    public string Table(string name) => Path.Combine(Dir, "Content", "Data", name + ".bytes");

    public GameProcess.Result Run(params string[] args) => GameProcess.RunFrom(Dir, args);

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
