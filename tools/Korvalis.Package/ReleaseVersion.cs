using System.Text.RegularExpressions;

namespace Korvalis.Package;

/// <summary>The version of a release: three numbers and an optional suffix (1.0.0, 1.1.0-beta.2), from the VERSION file unless given.</summary>
public static partial class ReleaseVersion
{
    public static bool IsValid(string version) => Pattern().IsMatch(version);

    /// <summary>Reads the VERSION file of the source tree.</summary>
    public static string Read(string root)
    {
        string file = Path.Combine(root, "VERSION");
        string version = File.Exists(file) ? File.ReadAllText(file).Trim() : "";
        return IsValid(version) ? version : throw new PackagingException(file + " does not hold a version such as 1.0.0.");
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$")]
    private static partial Regex Pattern();
}
