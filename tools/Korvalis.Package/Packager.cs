/*
 * Takes each target through one fixed sequence: publish into a staging folder, complete the
 * layout, pack it, write the sum file. The targets share the .staging folder under the output
 * folder, so they cannot be built side by side. When a target fails, the exception goes on to the
 * caller and the archives finished before it stay in the output folder.
 */
using System.Diagnostics;

namespace Korvalis.Package;

/// <summary>Builds the archives the options ask for, one target after the other (publishes of one project share its build folders).</summary>
public static class Packager
{
    public sealed record Built(string Name, string Path, long Size, string Sha256);

    public static IReadOnlyList<Built> Run(PackageOptions options, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        string root = SourceTree.Find();
        string version = options.Version ?? ReleaseVersion.Read(root);
        string outDir = Path.GetFullPath(options.OutDir);
        Directory.CreateDirectory(outDir);
        string staging = Path.Combine(outDir, ".staging");
        var built = new List<Built>();
        try
        {
            foreach (var target in options.Targets)
            {
                var clock = Stopwatch.StartNew();
                // Layout copies files without overwriting, so anything left by the previous target
                // or an interrupted run could make a copy fail or end up in the archive.
                if (Directory.Exists(staging))
                    Directory.Delete(staging, recursive: true);
                var layout = Layout.For(target, staging, version);
                Publisher.Run(target, version, root, layout.PublishDir, log);
                // Needs the finished publish, as it reads the .deps.json there; it writes the sums
                // last, so nothing in staging may change between this call and the packing.
                layout.Complete(root);
                string archive = Path.Combine(outDir, target.ArchiveName(version));
                Archives.Write(staging, target.TopFolder(version), archive, target.Kind is TargetKind.Linux or TargetKind.Server);
                string sha = Archives.WriteSumFile(archive);
                built.Add(new Built(System.IO.Path.GetFileName(archive), archive, new FileInfo(archive).Length, sha));
                log.WriteLine("built " + System.IO.Path.GetFileName(archive) + " in " + clock.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
        }
        return built;
    }
}
