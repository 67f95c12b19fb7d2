/*
 * Runs the packaging code in-process on files that the tests write into a TempFolder, so no built
 * release is needed. Archives are written by Archives and Sums and read back with the .NET tar and
 * zip readers, which keeps the check independent of the code under test. Nuspec and Deps wrap
 * fragments into the smallest package manifest and dependency list that Licences is given.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Korvalis.Package.Tests;

/// <summary>The packaging command's pieces on small fixtures: its command line, the archives' permissions and sums, the licences and Info.plist.</summary>
public class ToolTests
{
    /// <summary>
    /// Permissions in groups of owner, group and others: 755 for a program, and 644 below for a
    /// plain file.
    /// </summary>
    private const UnixFileMode Program = (UnixFileMode)0b111_101_101;
    private const UnixFileMode Data = (UnixFileMode)0b110_100_100;

    /// <summary>
    /// No argument selects all five targets. A repeated one counts once, at its first place:
    /// win-x64, linux-x64, win-x64 gives win-x64 linux-x64. A version needs three numbers and may
    /// carry a suffix such as -beta.1, but nothing like ";rm".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "linux-x64 win-x64 osx-x64 osx-arm64 server-linux-x64", null)]
    [InlineData(new[] { "win-x64", "linux-x64", "win-x64" }, "win-x64 linux-x64", null)]
    [InlineData(new[] { "--version", "1.2.3-beta.1", "osx-arm64" }, "osx-arm64", null)]
    [InlineData(new[] { "android" }, "", "unknown target or option 'android'")]
    [InlineData(new[] { "--version", "1.2" }, "", "'1.2' is not a version")]
    [InlineData(new[] { "--version", "1.2.3;rm" }, "", "'1.2.3;rm' is not a version")]
    [InlineData(new[] { "--out" }, "", "--out needs a value")]
    public void Reads_the_targets_and_refuses_what_it_does_not_know(string[] args, string targets, string? error)
    {
        bool ok = PackageOptions.TryParse(args, out var options, out string? problem);

        Assert.Equal(error is null, ok);
        // The options are looked at only after a successful parse. Of an error only the beginning
        // is compared, so the message may go on after it.
        if (error is null)
            Assert.Equal(targets, string.Join(' ', options.Targets.Select(t => t.Name)));
        else
            Assert.StartsWith(error, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Archives_keep_the_programs_executable_and_the_sums_cover_every_file(bool tarGz)
    {
        // Unix permissions cannot be set on Windows; File.SetUnixFileMode throws there.
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        string staging = Path.Combine(dir.Path, "staging");
        string program = Path.Combine(staging, "top", "korvalis");
        Directory.CreateDirectory(Path.Combine(staging, "top", "Content"));
        File.WriteAllText(program, "#!/bin/sh\n");
        // Set explicitly, because the mode of a newly written file depends on the umask of whoever
        // runs the test.
        File.SetUnixFileMode(program, Program);
        string data = Path.Combine(staging, "top", "Content", "a b.json");
        File.WriteAllText(data, "{}");
        File.SetUnixFileMode(data, Data);
        // Written after the two files and before the archive, so that it lists them and is itself
        // packed.
        Sums.Write(Path.Combine(staging, "top"), Path.Combine(staging, "top", "SHA256SUMS"));
        string archive = Path.Combine(dir.Path, tarGz ? "a.tar.gz" : "a.zip");

        Archives.Write(staging, "top", archive, tarGz);

        var modes = tarGz ? TarModes(archive) : ZipModes(archive);
        // Ordinal order puts C before S before the small k. Entries for folders would appear as
        // keys too, so the archive may hold files only.
        Assert.Equal(["top/Content/a b.json", "top/SHA256SUMS", "top/korvalis"], modes.Keys);
        Assert.Equal(Program, modes["top/korvalis"]);
        Assert.Equal(Data, modes["top/Content/a b.json"]);
        // Paths are relative to the top folder and sorted, the name with a space stands unquoted,
        // and SHA256SUMS does not list itself.
        Assert.Equal(
            [Sums.Of(data) + "  Content/a b.json", Sums.Of(program) + "  korvalis"],
            File.ReadAllLines(Path.Combine(staging, "top", "SHA256SUMS")));
        string sha = Archives.WriteSumFile(archive);
        Assert.Equal(sha + "  " + Path.GetFileName(archive) + "\n", File.ReadAllText(archive + ".sha256"));
    }

    private static SortedDictionary<string, UnixFileMode> TarModes(string archive)
    {
        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var modes = new SortedDictionary<string, UnixFileMode>(StringComparer.Ordinal);
        while (tar.GetNextEntry() is { } entry)
            modes[entry.Name] = entry.Mode;
        return modes;
    }

    private static SortedDictionary<string, UnixFileMode> ZipModes(string archive)
    {
        using var zip = ZipFile.OpenRead(archive);
        // Takes the nine permission bits out of the upper half of the attributes. Unlike TarModes,
        // where the last of two equal names wins, this throws on a duplicate.
        return new SortedDictionary<string, UnixFileMode>(zip.Entries.ToDictionary(e => e.FullName, e => (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF)), StringComparer.Ordinal);
    }

    [Fact]
    public void Every_shipped_package_gets_its_licence_file_or_the_text_of_its_expression_and_one_without_stops_the_build()
    {
        using var dir = new TempFolder();
        // The folders follow the NuGet cache, with the id in lower case, while the dependency list
        // below writes Carried; the lookup has to bridge that.
        dir.File("packages/carried/1.0.0/carried.nuspec", Nuspec("<license type=\"file\">COPYING.md</license><copyright>Copyright A</copyright>"));
        dir.File("packages/carried/1.0.0/COPYING.md", "the carried text");
        dir.File("packages/expressed/2.0.0/expressed.nuspec", Nuspec("<license type=\"expression\">MIT</license><copyright>Copyright B</copyright>"));
        // The runtime pack has no nuspec here, so its text must come from these two files.
        dir.File("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/LICENSE.TXT", "runtime licence");
        dir.File("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/THIRD-PARTY-NOTICES.TXT", "runtime notices");
        dir.File("publish/Content/Fonts/LICENSE-Quicksand.txt", "font licence");
        // Three kinds of library: packages and the runtime pack need a licence, the project X does
        // not. The prefix "runtimepack." is no part of the id that names the licence file.
        string deps = dir.File("publish/x.deps.json", Deps("\"Carried/1.0.0\": {\"type\": \"package\"}, \"Expressed/2.0.0\": {\"type\": \"package\"}, "
            + "\"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1\": {\"type\": \"runtimepack\"}, \"X/1.0.0\": {\"type\": \"project\"}"));
        string lzf = dir.File("lzf-copyright", "BSD-2-clause");
        string licences = Path.Combine(dir.Path, "LICENSES");

        Licences.Write(deps, [Path.Combine(dir.Path, "packages")], Path.Combine(dir.Path, "publish"), [new Licences.Extra("liblzf", lzf)], licences);

        Assert.Equal(
            ["carried.txt", "expressed.txt", "font-quicksand.txt", "liblzf.txt", "microsoft.netcore.app.runtime.linux-x64.txt"],
            Directory.EnumerateFiles(licences).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("Carried 1.0.0\nCopyright A\n\nthe carried text", File.ReadAllText(Path.Combine(licences, "carried.txt")));
        string expressed = File.ReadAllText(Path.Combine(licences, "expressed.txt"));
        // The package brings only the expression MIT and no text, so the licence's wording has to
        // come from the packaging code.
        Assert.StartsWith("Expressed 2.0.0\nCopyright B\n\nLicense: MIT\n\nMIT License\n", expressed, StringComparison.Ordinal);
        Assert.Contains("runtime licence\n\nruntime notices", File.ReadAllText(Path.Combine(licences, "microsoft.netcore.app.runtime.linux-x64.txt")), StringComparison.Ordinal);

        // This package is in no package folder: writing must throw and name id and version, so
        // that a release cannot go out without the licence.
        string unknown = dir.File("publish2/y.deps.json", Deps("\"Mystery/3.1.0\": {\"type\": \"package\"}"));
        var e = Assert.Throws<PackagingException>(() => Licences.Write(unknown, [Path.Combine(dir.Path, "packages")], dir.Path, [], Path.Combine(dir.Path, "L2")));
        Assert.Contains("Mystery 3.1.0", e.Message, StringComparison.Ordinal);
    }

    private static string Nuspec(string metadata) =>
        "<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata>" + metadata + "</metadata></package>";

    private static string Deps(string libraries) => "{\"libraries\": {" + libraries + "}}";

    [Fact]
    public void Info_plist_starts_the_renamed_program_with_the_icon_and_the_numeric_version()
    {
        // The suffix is dropped for the bundle: 2.10.3-rc.1 becomes 2.10.3.
        var plist = XDocument.Parse(InfoPlist.Text("2.10.3-rc.1"), LoadOptions.None);
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists each key followed by its value, so the value is the next element. A
        // missing key gives index -1 + 1 = 0, the first element, whose text then fails the
        // comparison.
        string Value(string key) => keys[keys.FindIndex(k => k.Name == "key" && k.Value == key) + 1].Value;

        Assert.Equal("Korvalis", Value("CFBundleExecutable"));
        Assert.Equal("korvalis.icns", Value("CFBundleIconFile"));
        Assert.Equal("2.10.3", Value("CFBundleShortVersionString"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
    }
}
