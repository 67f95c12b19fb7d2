using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Korvalis.Package;

/// <summary>
/// Writes one licence file for every third-party library a publish ships: each NuGet package
/// and runtime pack its .deps.json lists, the fonts of its content, and the extras a layout
/// adds (liblzf on Linux). A package's text is, in order: a file of this tool's licences
/// folder named after it (for packages whose own metadata is incomplete), the licence file the
/// package carries, or the standard text of the licence expression its metadata gives, headed
/// by its copyright line. A package with none of these stops the build, so nothing ships
/// without its licence.
/// </summary>
public static class Licences
{
    /// <summary>A library that is not a NuGet package: its name and the file with its licence.</summary>
    public sealed record Extra(string Name, string LicenceFile);

    /// <summary>The NuGet package folders the restore of the project at <paramref name="projectDir"/> used.</summary>
    public static IReadOnlyList<string> PackageFolders(string projectDir)
    {
        string assets = Path.Combine(projectDir, "obj", "project.assets.json");
        var folders = new List<string>();
        if (File.Exists(assets))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(assets));
            if (doc.RootElement.TryGetProperty("packageFolders", out var list))
                folders.AddRange(list.EnumerateObject().Select(p => p.Name));
        }
        if (Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } env)
            folders.Add(env);
        folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages"));
        return folders;
    }

    /// <summary>The packages (id, version) a .deps.json lists, runtime packs by the id of their NuGet package.</summary>
    public static IReadOnlyList<(string Id, string Version)> Packages(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var packages = new List<(string, string)>();
        foreach (var library in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string type = library.Value.GetProperty("type").GetString() ?? "";
            if (type is not ("package" or "runtimepack"))
                continue;
            int slash = library.Name.IndexOf('/', StringComparison.Ordinal);
            string id = library.Name[..slash];
            if (type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal))
                id = id["runtimepack.".Length..];
            packages.Add((id, library.Name[(slash + 1)..]));
        }
        return packages;
    }

    /// <summary>Writes LICENSES: one file a library, named after it in lower case.</summary>
    public static void Write(string depsJson, IReadOnlyList<string> packageFolders, string publishDir, IEnumerable<Extra> extras, string licencesDir)
    {
        ArgumentNullException.ThrowIfNull(packageFolders);
        Directory.CreateDirectory(licencesDir);
        var missing = new List<string>();
        foreach (var (id, version) in Packages(depsJson))
        {
            string? text = PackageText(id, version, packageFolders);
            if (text is null)
                missing.Add(id + " " + version);
            else
                File.WriteAllText(Path.Combine(licencesDir, id.ToLowerInvariant() + ".txt"), text);
        }
        if (missing.Count > 0)
            throw new PackagingException("no licence text for " + string.Join(", ", missing) + ": add one to tools/Korvalis.Package/Files/licences.");
        string fonts = Path.Combine(publishDir, "Content", "Fonts");
        if (Directory.Exists(fonts))
        {
            foreach (string licence in Directory.EnumerateFiles(fonts, "LICENSE-*.txt"))
                File.Copy(licence, Path.Combine(licencesDir, "font-" + Path.GetFileNameWithoutExtension(licence)["LICENSE-".Length..].ToLowerInvariant() + ".txt"));
        }
        foreach (var extra in extras)
            File.Copy(extra.LicenceFile, Path.Combine(licencesDir, extra.Name.ToLowerInvariant() + ".txt"));
    }

    private static string? PackageText(string id, string version, IReadOnlyList<string> packageFolders)
    {
        string lower = id.ToLowerInvariant();
        string own = SourceTree.ToolFile("licences", lower + ".txt");
        if (File.Exists(own))
            return id + " " + version + "\n" + File.ReadAllText(own);
        string? dir = packageFolders.Select(f => Path.Combine(f, lower, version.ToLowerInvariant())).FirstOrDefault(Directory.Exists);
        if (dir is null)
            return null;
        string nuspec = Path.Combine(dir, lower + ".nuspec");
        var meta = File.Exists(nuspec) ? XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata") : null;
        string? Meta(string name) => meta?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var head = new StringBuilder().Append(id).Append(' ').Append(version).Append('\n');
        if (Meta("copyright") is { Length: > 0 } copyright)
            head.Append(copyright).Append('\n');
        if (Meta("projectUrl") is { Length: > 0 } url)
            head.Append(url).Append('\n');
        head.Append('\n');

        var licence = meta?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string? body = null;
        if (licence?.Attribute("type")?.Value == "file" && File.Exists(Path.Combine(dir, licence.Value.Trim())))
            body = File.ReadAllText(Path.Combine(dir, licence.Value.Trim()));
        else if (FileNamed(dir, "LICENSE") is { } carried)
            body = File.ReadAllText(carried);
        else if (licence?.Attribute("type")?.Value == "expression")
            body = StandardText(licence.Value.Trim());
        if (body is null)
            return null;
        // Runtime packs and some libraries also carry the notices of what they include.
        if (FileNamed(dir, "THIRD-PARTY-NOTICES") is { } notices)
            body += "\n\n" + File.ReadAllText(notices);
        return head + body;
    }

    /// <summary>The file of the package named <paramref name="stem"/> with any extension and in any case (LICENSE, LICENSE.txt, License.md).</summary>
    private static string? FileNamed(string dir, string stem) =>
        Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal).FirstOrDefault(f => string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path.GetFileName(f), stem, StringComparison.OrdinalIgnoreCase));

    /// <summary>The standard text of a licence expression; of "A OR B", the first this tool has.</summary>
    private static string? StandardText(string expression)
    {
        foreach (string choice in expression.Split(" OR ", StringSplitOptions.TrimEntries))
        {
            string standard = SourceTree.ToolFile("licences", "spdx", choice + ".txt");
            if (File.Exists(standard))
                return "License: " + expression + (choice == expression ? "" : " (" + choice + " below)") + "\n\n" + File.ReadAllText(standard);
        }
        return null;
    }
}
