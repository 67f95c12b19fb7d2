/*
 * Checks the archives found in the folder that KORVALIS_PACKAGES names; without that variable
 * PackagesFact skips the tests. ArchivePath builds each file name from the target and the version
 * in the source tree, so the archives must come from the same version. Most checks read an archive
 * into memory through ArchiveContents, while the Linux test unpacks one and starts the program
 * through Run. The first test covers what the targets have in common, and the others what one
 * platform needs.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Korvalis.Package.Tests;

/// <summary>
/// The release archives as a player or an operator gets them: each is whole (its .sha256 and its
/// SHA256SUMS agree), carries the version and a licence for every library it ships; the Linux
/// game, unpacked into a fresh folder, runs headless with no .NET on its PATH; the Windows and
/// macOS games hold their program, content and icon where their systems look.
/// </summary>
public sealed class PackageCheckTests
{
    private static readonly string Root = SourceTree.Find();
    /// <summary>
    /// Must stay below Root, since static fields are set in the order they are written.
    /// </summary>
    private static readonly string Version = ReleaseVersion.Read(Root);

    /// <summary>
    /// To be called only from a PackagesFact test: elsewhere Folder may be null. A name that
    /// Target.Find does not know fails here too.
    /// </summary>
    private static string ArchivePath(string target) => Path.Combine(PackagesFactAttribute.Folder, Target.Find(target)!.ArchiveName(Version));

    [PackagesFact]
    public void Every_archive_is_whole_and_carries_its_version_sums_and_a_licence_for_each_library()
    {
        foreach (var target in Target.All)
        {
            string archive = ArchivePath(target.Name);
            Assert.True(File.Exists(archive), archive + " was not built");
            // The file beside the archive holds one line: the hash, two spaces and the bare file
            // name, without a folder.
            Assert.Equal(Sums.Of(archive) + "  " + Path.GetFileName(archive), File.ReadAllText(archive + ".sha256").TrimEnd());

            var contents = ArchiveContents.Read(archive);
            string top = target.TopFolder(Version) + "/";
            // With everything under one top folder, unpacking does not scatter files where the
            // user stands.
            Assert.All(contents.Entries.Keys, name => Assert.StartsWith(top, name, StringComparison.Ordinal));
            // A macOS app keeps these files inside its bundle, the other targets directly in the
            // top folder.
            string payload = top + (target.Kind == TargetKind.MacOS ? "Contents/Resources/" : "");
            Assert.Equal(Version, contents.Text(payload + "VERSION").Trim());

            // A line is 64 hex digits, two spaces and, from index 66, a path. The path counts from
            // the top folder and not from where SHA256SUMS lies, so on macOS the list covers the
            // whole bundle. A path listed twice throws.
            var sums = contents.Text(payload + "SHA256SUMS").Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .ToDictionary(l => top + l[66..], l => l[..64], StringComparer.Ordinal);
            // The list cannot contain its own hash, so it is left out of the comparison.
            var others = contents.Entries.Values.Where(e => e.Name != payload + "SHA256SUMS").ToList();
            // Comparing both sorted name lists catches a file without a sum as well as a sum
            // without a file. It comes before the hashes, as sums[e.Name] would throw on a missing
            // name.
            Assert.Equal(others.Select(e => e.Name).Order(StringComparer.Ordinal), sums.Keys.Order(StringComparer.Ordinal));
            Assert.All(others, e => Assert.True(sums[e.Name] == e.Sha256, e.Name + " does not match its sum"));

            string publish = top + (target.Kind == TargetKind.MacOS ? "Contents/MacOS/" : "");
            // Exactly one .deps.json must lie directly in the program's folder, or Single throws.
            // Equal slash counts rule out subfolders: with publish "top/", the name
            // "top/a.deps.json" has one slash and "top/Content/a.deps.json" has two.
            string deps = contents.Entries.Keys.Single(n => n.StartsWith(publish, StringComparison.Ordinal) && n.EndsWith(".deps.json", StringComparison.Ordinal) && n.Count(c => c == '/') == publish.Count(c => c == '/'));
            // Licences.Packages reads from a path, so the archived bytes go through a temporary
            // file, deleted even when an assertion fails.
            string depsFile = Path.GetTempFileName();
            try
            {
                File.WriteAllBytes(depsFile, contents.Bytes(deps));
                // Licence files are named by package id in lower case. The sorted lists must be
                // equal, so a licence too many fails like a missing one; a new library shipped
                // outside the packages needs its own line here.
                var expected = Licences.Packages(depsFile).Select(p => payload + "LICENSES/" + p.Id.ToLowerInvariant() + ".txt").Append(payload + "LICENSES/font-quicksand.txt");
                if (target.Kind == TargetKind.Linux)
                    expected = expected.Append(payload + "LICENSES/liblzf.txt");
                Assert.Equal(expected.Order(StringComparer.Ordinal), contents.Entries.Keys.Where(n => n.StartsWith(payload + "LICENSES/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
            }
            finally
            {
                File.Delete(depsFile);
            }
        }
    }

    [PackagesFact]
    public void The_unpacked_linux_game_runs_headless_with_no_dotnet_on_its_path_and_says_its_version()
    {
        // With the variable set, another system makes this test fail rather than skip.
        Assert.True(OperatingSystem.IsLinux(), "the Linux archive is checked on Linux");
        if (!OperatingSystem.IsLinux())
            return;
        string fresh = Path.Combine(Path.GetTempPath(), "korvalis-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(fresh);
            // The folder is new, so with overwriting off an entry that occurs twice would throw.
            using (var gzip = new GZipStream(File.OpenRead(ArchivePath("linux-x64")), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gzip, fresh, overwriteFiles: false);
            string game = Path.Combine(fresh, Target.Find("linux-x64")!.TopFolder(Version));
            string program = Path.Combine(game, "korvalis");
            // The permission was restored from the archive on unpacking, so this shows that the
            // player needs no chmod.
            Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "korvalis is not executable");
            foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(game, "icons", "hicolor", size + "x" + size, "apps", "korvalis.png")), "no " + size + " px icon");
            var entry = File.ReadAllLines(Path.Combine(game, "korvalis.desktop"));
            Assert.Contains("[Desktop Entry]", entry);
            Assert.Contains("Icon=korvalis", entry);
            Assert.Contains("Type=Application", entry);
            // A self-contained build lists includedFrameworks in its runtime configuration; one
            // that needs an installed .NET names the framework it wants instead.
            using (var runtime = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "Korvalis.Desktop.runtimeconfig.json"))))
                Assert.True(runtime.RootElement.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the build is not self-contained");

            // The shipped liblzf is the one the game's LZF helper loads first, with both of its functions.
            var lzf = NativeLibrary.Load(Path.Combine(game, "liblzf.so.1"));
            Assert.True(NativeLibrary.TryGetExport(lzf, "lzf_compress", out _) && NativeLibrary.TryGetExport(lzf, "lzf_decompress", out _));

            // An empty folder serves as the whole PATH, so no dotnet can be found through it.
            string noDotnet = Path.Combine(fresh, "bin");
            Directory.CreateDirectory(noDotnet);
            var version = Run(game, noDotnet, "--version");
            Assert.Equal((0, "Korvalis " + Version), (version.Code, version.Output.Trim()));

            string data = Path.Combine(fresh, "data");
            string report = Path.Combine(fresh, "report.json");
            var run = Run(game, noDotnet, "--headless", "--quit-after", "3", "--report", report, "--data-dir", data);
            // The exit code is checked before the report is opened, so that a crash shows the
            // program's output and not just a missing file.
            Assert.True(run.Code == 0, "exit code " + run.Code + ": " + run.Output);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(json.RootElement.GetProperty("frames").GetInt32() >= 120, "too few frames: " + json.RootElement);
            Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
            // The first 13 characters of the line are cut off before the comparison, so a change
            // to the length of the log's prefix breaks this check.
            Assert.Equal("Korvalis " + Version + " headless; data in " + data, File.ReadLines(Path.Combine(data, "korvalis.log")).First()[13..]);
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }

    /// <summary>Runs the unpacked program with nothing of this environment: only a PATH that holds no dotnet.</summary>
    private static (int Code, string Output) Run(string dir, string path, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(dir, "korvalis")) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        // Clearing comes first, because the environment starts as a copy of this process's own, in
        // which variables such as DOTNET_ROOT could lead to an installed .NET.
        start.Environment.Clear();
        start.Environment["PATH"] = path;
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained at once: if standard error were read only after standard
        // output, a program that filled its pipe would block and neither side would go on.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within a minute");
        }
        // Standard error is appended after the whole of standard output, whatever the order in
        // which they were written.
        return (process.ExitCode, output + errors.Result);
    }

    [PackagesFact]
    public void The_windows_game_holds_its_program_with_the_icon_and_its_content()
    {
        var zip = ArchiveContents.Read(ArchivePath("win-x64"));
        string top = Target.Find("win-x64")!.TopFolder(Version) + "/";

        // Bytes throws above 1 MiB, so the program must also stay within that size for this check.
        Assert.True(ExecutableFiles.PeHasIcon(zip.Bytes(top + "Korvalis.exe")), "Korvalis.exe carries no icon");
        foreach (string file in new[] { "Korvalis.Desktop.dll", "SDL2.dll", "Content/Sprites/atlas.png", "Content/Sprites/logo.png", "Content/Config/settings.json", "Content/Fonts/game.ttf", "README.txt" })
            Assert.True(zip.Has(top + file), "no " + file);
    }

    [PackagesFact]
    public void The_macos_games_are_apps_with_a_signed_program_of_their_processor_their_content_and_icon()
    {
        // The second value is the CPU type in the Mach-O header: 0x01000000 marks 64 bits, with 7
        // for x86 and 12 for Arm.
        foreach (var (target, cpu) in new[] { ("osx-x64", 0x01000007u), ("osx-arm64", 0x0100000Cu) })
        {
            var zip = ArchiveContents.Read(ArchivePath(target));
            const string contents = "Korvalis.app/Contents/";

            string plist = zip.Text(contents + "Info.plist");
            // The text is matched with its line break and two-space indent, so a change in how
            // Info.plist is laid out fails here too.
            Assert.Contains("<key>CFBundleExecutable</key>\n  <string>Korvalis</string>", plist, StringComparison.Ordinal);
            Assert.Contains("<key>CFBundleIconFile</key>\n  <string>korvalis.icns</string>", plist, StringComparison.Ordinal);
            Assert.Equal("icns"u8.ToArray(), zip.Bytes(contents + "Resources/korvalis.icns")[..4]);
            // A universal binary or a 32-bit one yields (0, false) and fails, as does a program
            // without a signature command.
            Assert.Equal((cpu, true), ExecutableFiles.MachO(zip.Bytes(contents + "MacOS/Korvalis")));
            Assert.True(zip.Entries[contents + "MacOS/Korvalis"].Mode.HasFlag(UnixFileMode.UserExecute), target + ": the program is not executable");
            foreach (string file in new[] { "MacOS/Korvalis.Desktop.dll", "MacOS/libSDL2-2.0.0.dylib", "MacOS/Content/Sprites/atlas.png", "MacOS/Content/Sprites/logo.png", "MacOS/Content/Config/settings.json" })
                Assert.True(zip.Has(contents + file), target + ": no " + file);
        }
    }

    [PackagesFact]
    public void The_server_package_holds_the_program_its_content_and_the_systemd_files()
    {
        var tar = ArchiveContents.Read(ArchivePath("server-linux-x64"));
        string top = Target.Find("server-linux-x64")!.TopFolder(Version) + "/";

        // The indexer throws when the program is missing, so this checks its presence as well as
        // its permission.
        Assert.True(tar.Entries[top + "Korvalis.Server"].Mode.HasFlag(UnixFileMode.UserExecute), "Korvalis.Server is not executable");
        // The service file names the install folder and the program by full path; renaming either
        // must change both this line and the service file.
        Assert.Contains("ExecStart=/opt/korvalis-server/Korvalis.Server", tar.Text(top + "deploy/korvalis-server.service"), StringComparison.Ordinal);
        // In an environment variable, .NET configuration reads the double underscore as a section
        // separator: Korvalis:ConnectionString.
        Assert.Contains("Korvalis__ConnectionString=", tar.Text(top + "deploy/server.env.example"), StringComparison.Ordinal);
        foreach (string file in new[] { "appsettings.json", "Content/Data/StageData.bytes", "Content/Config/remote_defaults.json" })
            Assert.True(tar.Has(top + file), "no " + file);
    }
}
