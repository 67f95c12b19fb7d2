/*
 * Turns the command-line arguments into the settings Packager.Run works from. TryParse walks the
 * arguments once, left to right, and stops at the first bad one with a message, which the program
 * prints above Usage before it exits with 2. The setters are private, so after parsing only the
 * contents of Targets can still be changed from outside.
 */
namespace Korvalis.Package;

/// <summary>What the command line asks for: the folder for the archives, the version and the targets.</summary>
public sealed class PackageOptions
{
    public const string Usage =
        "usage: Korvalis.Package [--out DIR] [--version VERSION] [TARGET]...\n" +
        "  --out DIR          where the archives go (default: dist)\n" +
        "  --version VERSION  the version to build (default: the VERSION file)\n" +
        "  TARGET             " + "linux-x64, win-x64, osx-x64, osx-arm64, server-linux-x64 (default: all five)";

    public string OutDir { get; private set; } = "dist";

    /// <summary>
    /// Null when --version is not given; Packager.Run then reads the VERSION file.
    /// </summary>
    public string? Version { get; private set; }

    public List<Target> Targets { get; } = [];

    public bool Help { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out PackageOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new PackageOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                // Parsing goes on after --help, so a bad argument later in the line still gives an
                // error instead of the help.
                options.Help = true;
                continue;
            }
            if (arg is "--out" or "--version")
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    error = arg + " needs a value";
                    return false;
                }
                // Steps over the value, so the loop does not read it as a target; when an option
                // is repeated, the last value wins.
                string value = args[++i];
                if (arg == "--out")
                    options.OutDir = value;
                else if (!ReleaseVersion.IsValid(value))
                {
                    error = "'" + value + "' is not a version (three numbers with dots, an optional -suffix of letters, digits and dots)";
                    return false;
                }
                else
                    options.Version = value;
                continue;
            }
            if (Target.Find(arg) is not { } target)
            {
                error = "unknown target or option '" + arg + "'";
                return false;
            }
            // Targets keep the order they were given in, which is the order Packager.Run builds
            // them.
            if (!options.Targets.Contains(target))
                options.Targets.Add(target);
        }
        if (options.Targets.Count == 0)
            options.Targets.AddRange(Target.All);
        return true;
    }
}
