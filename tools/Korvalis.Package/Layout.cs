namespace Korvalis.Package;

/// <summary>
/// The folder one archive is made of. Each has one folder at its top, which holds (in
/// Contents/Resources for a macOS app) VERSION, LICENSES with one file per third-party
/// library and SHA256SUMS, the sums of every other file, relative to the top folder.
/// </summary>
/// <remarks>
/// Linux: korvalis (the program), the desktop entry with its installer and the icons in the
/// theme's sizes, and liblzf.so.1, taken from the building machine's Debian package liblzf1 (its
/// licence, the package's copyright file, is kept with this tool, as minimal systems leave out
/// /usr/share/doc).
/// Windows: Korvalis.exe, whose icon the publish put in it. macOS: Korvalis.app with Info.plist,
/// the program in Contents/MacOS and the icon in Contents/Resources. Server: the published server
/// and the files of its deploy folder (the systemd unit and its settings).
/// </remarks>
public sealed class Layout
{
    private static readonly string[] LzfPlaces = ["/usr/lib/x86_64-linux-gnu/liblzf.so.1", "/usr/lib64/liblzf.so.1", "/usr/lib/liblzf.so.1"];

    private readonly Target m_Target;
    private readonly string m_Version;

    private Layout(Target target, string staging, string version)
    {
        m_Target = target;
        m_Version = version;
        TopDir = Path.Combine(staging, target.TopFolder(version));
        PublishDir = target.Kind == TargetKind.MacOS ? Path.Combine(TopDir, "Contents", "MacOS") : TopDir;
        PayloadDir = target.Kind == TargetKind.MacOS ? Path.Combine(TopDir, "Contents", "Resources") : TopDir;
    }

    /// <summary>The archive's top folder.</summary>
    public string TopDir { get; }

    /// <summary>Where the publish goes.</summary>
    public string PublishDir { get; }

    /// <summary>Where VERSION, LICENSES and SHA256SUMS go.</summary>
    public string PayloadDir { get; }

    public static Layout For(Target target, string staging, string version) => new(target, staging, version);

    /// <summary>Adds what the publish does not make, then the licences, the version and the sums.</summary>
    public void Complete(string root)
    {
        var extras = new List<Licences.Extra>();
        switch (m_Target.Kind)
        {
            case TargetKind.Linux:
                Rename("Korvalis.Desktop", "korvalis");
                CompleteLinux(root, extras);
                break;
            case TargetKind.Windows:
                Rename("Korvalis.Desktop.exe", "Korvalis.exe");
                File.Copy(SourceTree.ToolFile("windows", "README.txt"), Path.Combine(TopDir, "README.txt"));
                break;
            case TargetKind.MacOS:
                Rename("Korvalis.Desktop", "Korvalis");
                Directory.CreateDirectory(PayloadDir);
                File.WriteAllText(Path.Combine(TopDir, "Contents", "Info.plist"), InfoPlist.Text(m_Version));
                File.Copy(Path.Combine(root, "src", "Korvalis.Desktop", "Icons", "korvalis.icns"), Path.Combine(PayloadDir, "korvalis.icns"));
                break;
            case TargetKind.Server:
                string deploy = Path.Combine(root, "src", "Korvalis.Server", "deploy");
                if (Directory.Exists(deploy))
                    CopyTree(deploy, Path.Combine(TopDir, "deploy"));
                break;
        }
        string deps = Directory.EnumerateFiles(PublishDir, "*.deps.json").Single();
        Licences.Write(deps, Licences.PackageFolders(Path.Combine(root, Path.GetDirectoryName(m_Target.Project)!)), PublishDir, extras, Path.Combine(PayloadDir, "LICENSES"));
        File.WriteAllText(Path.Combine(PayloadDir, "VERSION"), m_Version + "\n");
        Sums.Write(TopDir, Path.Combine(PayloadDir, "SHA256SUMS"));
    }

    private void CompleteLinux(string root, List<Licences.Extra> extras)
    {
        string lzf = LzfPlaces.FirstOrDefault(File.Exists)
            ?? throw new PackagingException("liblzf.so.1 is not installed on this machine (Debian: apt-get install liblzf1); the Linux archive ships it.");
        File.Copy(lzf, Path.Combine(TopDir, "liblzf.so.1"));
        extras.Add(new Licences.Extra("liblzf", SourceTree.ToolFile("licences", "liblzf.txt")));

        foreach (string file in new[] { "korvalis.desktop", "install-desktop-entry.sh", "README.txt" })
            File.Copy(SourceTree.ToolFile("linux", file), Path.Combine(TopDir, file));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(TopDir, "install-desktop-entry.sh"), Executable);
        string icons = Path.Combine(root, "src", "Korvalis.Desktop", "Icons");
        foreach (string png in Directory.EnumerateFiles(icons, "korvalis-*.png"))
        {
            string size = Path.GetFileNameWithoutExtension(png)["korvalis-".Length..];
            string dir = Path.Combine(TopDir, "icons", "hicolor", size + "x" + size, "apps");
            Directory.CreateDirectory(dir);
            File.Copy(png, Path.Combine(dir, "korvalis.png"));
        }
    }

    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private void Rename(string from, string to)
    {
        string source = Path.Combine(PublishDir, from);
        if (!File.Exists(source))
            throw new PackagingException("the publish of " + m_Target.Name + " made no " + from + ".");
        File.Move(source, Path.Combine(PublishDir, to));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The version in the form Info.plist takes: the three numbers, without a suffix.</summary>
    public static string BundleVersion(string version) => version.Split('-')[0];
}
