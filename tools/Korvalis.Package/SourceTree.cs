namespace Korvalis.Package;

/// <summary>The root of the source tree: the folder with Korvalis.slnx above the working folder or this tool.</summary>
public static class SourceTree
{
    public static string Find()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Korvalis.slnx")))
                    return dir.FullName;
            }
        }
        throw new PackagingException("no Korvalis.slnx above " + Environment.CurrentDirectory + ": run the tool inside the source tree.");
    }

    /// <summary>A file shipped with this tool (desktop entry, licence texts).</summary>
    public static string ToolFile(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Files", .. parts]);
}
