namespace Korvalis.Package;

/// <summary>The kinds of archive: a game for one desktop, or the game server.</summary>
public enum TargetKind
{
    Linux,
    Windows,
    MacOS,
    Server,
}

/// <summary>One archive to build: its name on the command line, the project it publishes and the runtime it is for.</summary>
public sealed record Target(string Name, string Project, string Rid, TargetKind Kind)
{
    public const string GameProject = "src/Korvalis.Desktop/Korvalis.Desktop.csproj";
    public const string ServerProject = "src/Korvalis.Server/Korvalis.Server.csproj";

    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", GameProject, "linux-x64", TargetKind.Linux),
        new("win-x64", GameProject, "win-x64", TargetKind.Windows),
        new("osx-x64", GameProject, "osx-x64", TargetKind.MacOS),
        new("osx-arm64", GameProject, "osx-arm64", TargetKind.MacOS),
        new("server-linux-x64", ServerProject, "linux-x64", TargetKind.Server),
    ];

    public static Target? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    /// <summary>The archive's file name: korvalis-1.0.0-linux-x64.tar.gz, korvalis-1.0.0-win-x64.zip, korvalis-server-1.0.0-linux-x64.tar.gz.</summary>
    public string ArchiveName(string version) => Kind switch
    {
        TargetKind.Server => "korvalis-server-" + version + "-" + Rid + ".tar.gz",
        TargetKind.Linux => "korvalis-" + version + "-" + Rid + ".tar.gz",
        _ => "korvalis-" + version + "-" + Rid + ".zip",
    };

    /// <summary>The one folder at the top of the archive.</summary>
    public string TopFolder(string version) => Kind switch
    {
        TargetKind.MacOS => "Korvalis.app",
        TargetKind.Server => "korvalis-server-" + version + "-" + Rid,
        _ => "korvalis-" + version + "-" + Rid,
    };
}
