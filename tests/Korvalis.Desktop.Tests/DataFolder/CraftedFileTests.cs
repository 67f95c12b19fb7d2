/*
 * Runs the real program as a child process on a data folder holding hostile or oversize files,
 * then checks its exit code, its printed text, the JSON report and what is left on disk. The
 * theory receives a name, finds its Case in Cases, lets Arrange fill the folder, swaps the
 * placeholders in the arguments for real paths, runs the program and calls After. The fact at the
 * end skips the table and replaces several data files at once with pipes and a device link.
 * Replay, Put, Pipe and Sparse build the files. All of it relies on Unix tools and device paths.
 */
using System.Security.Cryptography;
using System.Text;
using Korvalis.Replays;
using Newtonsoft.Json.Linq;

namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>
/// Crafted and oversize files put where the real program reads them: each gives a clear line,
/// the file is set aside or left alone, and a level is still played (or, for a file named on
/// the command line, the program ends with why).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CraftedFileTests : IDisposable
{
    /// <summary>
    /// This is 1,073,741,824 bytes, 256 times the 4194304 that the preferences message names as its
    /// limit. The long type matches both SetLength and FileInfo.Length.
    /// </summary>
    private const long Gigabyte = 1L << 30;

    /// <summary>The profile file: the MD5 of "user_data".</summary>
    private const string Profile = "388e8d19bf9740f95858eb22b4fa7d4f";

    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's files. The data
    /// folder and report.json are placed side by side in here, which keeps the report out of the
    /// folder under test.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("korvalis-crafted").FullName;

    /// <summary>A crafted file, what the program is asked to do with it, and what must come of it.</summary>
    public sealed record Case(Action<string> Arrange, string[] Args, int ExitCode, string Said, Action<string>? After = null);

    /// <summary>
    /// The element {report} does two jobs: it is replaced by the report path, and its presence
    /// tells the theory to check that a level was played. It must stay an element of its own,
    /// because the theory looks for an exact match.
    /// </summary>
    private static readonly string[] PlayLevel = ["--level", "1", "--autoplay", "--quit-after", "20", "--report", "{report}"];

    /// <summary>The id of a process that ran and ended.</summary>
    private static readonly Lazy<int> EndedProcess = new(() =>
    {
        // The command exits at once, and its id is read before the Process object is disposed.
        // Lazy keeps one id for the whole class, so the file names made in Arrange agree with the
        // text expected in Said.
        using var process = System.Diagnostics.Process.Start("true")!;
        process.WaitForExit();
        return process.Id;
    });

    /// <summary>
    /// Static fields are initialised in the order they are written, and this table reads PlayLevel
    /// and EndedProcess.Value while it is being built, so both must stay above it. Temporary
    /// folders do not exist yet at that point, hence {dir} and {report} in the texts. Cases that
    /// name a bad replay or lock file expect exit code 1; those where the game can carry on expect
    /// 0.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["replay with a text length past five bytes"] = new(
            d => File.WriteAllBytes(Path.Combine(d, "run.kvr"), Replay("text length")),
            ["--replay", "{dir}/run.kvr"], 1, "run.kvr: The replay file is damaged: its contents do not read as a replay."),
        ["replay with a data length of int.MaxValue"] = new(
            d => File.WriteAllBytes(Path.Combine(d, "run.kvr"), Replay("data length")),
            ["--replay", "{dir}/run.kvr"], 1, "run.kvr: The replay file is damaged: its contents do not read as a replay."),
        ["replay starting with infinite banked time"] = new(
            d => File.WriteAllBytes(Path.Combine(d, "run.kvr"), Replay("start", double.PositiveInfinity)),
            ["--replay", "{dir}/run.kvr"], 1, "its physics clock starts with Infinity s banked"),
        ["replay starting with 1e9 s banked"] = new(
            d => File.WriteAllBytes(Path.Combine(d, "run.kvr"), Replay("start", 1e9)),
            ["--replay", "{dir}/run.kvr"], 1, "its physics clock starts with 1000000000 s banked"),
        ["best run of level 1 crafted"] = new(
            d => Put(d, "replays/level-1-best.kvr", Replay("data length")),
            PlayLevel, 0, "[warning] The best run in {dir}/replays/level-1-best.kvr is not raced: The replay file is damaged",
            d => Assert.Equal(Replay("data length"), File.ReadAllBytes(Path.Combine(d, "replays", "level-1-best.kvr")))),
        ["best run of level 1 of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, "replays", "level-1-best.kvr"), Gigabyte),
            PlayLevel, 0, "is not raced: it cannot be read: The file level-1-best.kvr holds more than"),
        ["preferences of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, "prefs.json"), Gigabyte),
            PlayLevel, 0, "[warning] The preference store could not be read and starts empty: The file prefs.json holds more than the 4194304 bytes it may",
            d =>
            {
                // The full length under the new name shows that the file was set aside whole, not
                // cut short. The small prefs.json beside it is a new one.
                Assert.Equal(Gigabyte, new FileInfo(Path.Combine(d, "prefs.json.too-large")).Length);
                Assert.True(new FileInfo(Path.Combine(d, "prefs.json")).Length < 4096);
            }),
        ["remote cache of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, "remote_cache.json"), Gigabyte),
            PlayLevel, 0, "[warning] The last copies in remote_cache.json do not read and are replaced: The file remote_cache.json holds more than",
            d => Assert.InRange(new FileInfo(Path.Combine(d, "remote_cache.json")).Length, 1, 1 << 20)),
        ["profile of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, Profile), Gigabyte),
            PlayLevel, 0, "[error] The profile file is no profile: The file " + Profile + " holds more than",
            d =>
            {
                // Assert.Single demands exactly one set-aside file and returns its path, so the
                // ending after "damaged-" need not be known.
                Assert.Equal(Gigabyte, new FileInfo(Assert.Single(Directory.GetFiles(d, Profile + ".damaged-*"))).Length);
                Assert.True(new FileInfo(Path.Combine(d, Profile)).Length < 4096);
            }),
        ["settings of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, "settings.json"), Gigabyte),
            PlayLevel, 0, "could not be read: The file settings.json holds more than",
            d => Assert.Equal(Gigabyte, new FileInfo(Path.Combine(d, "settings.json")).Length)),
        ["temporary files of ended and running processes"] = new(
            d =>
            {
                // The number in the name decides here: this process has ended, so its file must
                // go. After lists the .tmp files that may remain, in ordinal order, and neither
                // this one nor the next is among them.
                Put(d, Profile + "." + EndedProcess.Value + ".tmp", [1]);
                Put(d, "levels/0123456789abcdef.json." + EndedProcess.Value + ".tmp", [1]);
                // This id belongs to the test process, which is still running while the program
                // looks, so the file has to survive.
                Put(d, "prefs.json." + Environment.ProcessId + ".tmp", [1]);
                // The two replay files carry no process id and differ in age instead. This one is
                // fresh and stays; the level 2 file, dated two days back below, must be gone.
                Put(d, "replays/level-1-best.kvr.tmp", [1]);
                Put(d, "replays/level-2-best.kvr.tmp", [1]);
                File.SetLastWriteTimeUtc(Path.Combine(d, "replays", "level-2-best.kvr.tmp"), DateTime.UtcNow.AddDays(-2));
            },
            ["--quit-after", "1", "--verbose"], 0, "Removed the temporary file " + Profile + "." + EndedProcess.Value + ".tmp that an ended run left.",
            d => Assert.Equal(
                ["prefs.json." + Environment.ProcessId + ".tmp", "replays/level-1-best.kvr.tmp"],
                Directory.GetFiles(d, "*.tmp", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(d, f)).Order(StringComparer.Ordinal))),
        ["remote setting of ten megabytes"] = new(
            d =>
            {
                // A first run creates the database and its rows. Without it the update below would
                // have nothing to change.
                Assert.Equal(0, GameProcess.Run("--headless", "--data-dir", d, "--quit-after", "6").ExitCode);
                // With pooling off, disposing the connection really closes the database, so this
                // process holds no handle on it when the program starts.
                using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(d, "korvalis.db") + ";Pooling=False");
                db.Open();
                using var update = db.CreateCommand();
                update.CommandText = "UPDATE nodes SET value = $v WHERE path = 'settings/level_clear_gold'";
                // With its two quotes the value is 10,000,002 characters long. The expected
                // "9999802 more characters" therefore leaves 200 of them printed, and the limit of
                // 1 MiB on the log in After confirms that the rest was not written there.
                update.Parameters.AddWithValue("$v", "\"" + new string('x', 10_000_000) + "\"");
                // Exactly one row must change; a renamed path would otherwise leave the setting
                // intact and the case would test nothing.
                Assert.Equal(1, update.ExecuteNonQuery());
            },
            PlayLevel, 0, "xxx… (9999802 more characters), which cannot be used",
            d => Assert.InRange(new FileInfo(Path.Combine(d, "korvalis.log")).Length, 1, 1 << 20)),
        ["log of a gigabyte"] = new(
            d => Sparse(Path.Combine(d, "korvalis.log"), Gigabyte),
            PlayLevel, 0, "",
            d =>
            {
                // The old log keeps its full length under the .1 name, while the run writes to a
                // new one that is neither empty nor above 1 MiB.
                Assert.Equal(Gigabyte, new FileInfo(Path.Combine(d, "korvalis.log.1")).Length);
                Assert.InRange(new FileInfo(Path.Combine(d, "korvalis.log")).Length, 1, 1 << 20);
            }),
        ["replay a named pipe"] = new(
            d => Pipe(Path.Combine(d, "run.kvr")),
            ["--replay", "{dir}/run.kvr"], 1, "Korvalis: The replay {dir}/run.kvr cannot be read: run.kvr is a named pipe, not a file, so it is not opened."),
        ["replay an endless device"] = new(
            _ => { },
            ["--replay", "/dev/zero"], 1, "Korvalis: The replay /dev/zero cannot be read: zero is a device, not a file, so it is not opened."),
        ["lock file a named pipe"] = new(
            d => Pipe(Path.Combine(d, "korvalis.lock")),
            ["--quit-after", "1"], 1, "Korvalis: the data folder {dir} cannot be used: its lock file korvalis.lock cannot be opened: korvalis.lock is a named pipe, not a file, so it is not opened."),
        ["lock file a link to nowhere"] = new(
            d => File.CreateSymbolicLink(Path.Combine(d, "korvalis.lock"), "/nonexistent/korvalis.lock"),
            ["--quit-after", "1"], 1, "Korvalis: the data folder {dir} cannot be used: its lock file korvalis.lock cannot be opened: "),
    };

    /// <summary>
    /// xUnit gets the keys alone, and the theory looks the rest up. A new entry in Cases thus
    /// becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_crafted_file_is_told_and_kept_aside_or_alone_and_play_goes_on(string name)
    {
        var c = Cases[name];
        string dir = Path.Combine(m_Root, "data");
        // The folder has to exist before Arrange, since some cases write or link straight into it
        // without creating a parent.
        Directory.CreateDirectory(dir);
        c.Arrange(dir);
        string report = Path.Combine(m_Root, "report.json");
        // For example, "{dir}/run.kvr" becomes the path of run.kvr inside this test's own data
        // folder.
        string[] args = ["--headless", "--data-dir", dir, .. c.Args.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{report}", report, StringComparison.Ordinal))];

        var run = GameProcess.Run(args);

        // The condition is checked with a message so that a failure shows what the program
        // printed, which a bare comparison of exit codes would not.
        Assert.True(run.ExitCode == c.ExitCode, name + ": exit " + run.ExitCode + "\n" + run.All);
        Assert.Contains(c.Said.Replace("{dir}", dir, StringComparison.Ordinal), run.All, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.All, StringComparison.Ordinal);
        // This looks at the arguments as written in the case, before replacement; in args the
        // placeholder is already gone.
        if (c.Args.Contains("{report}"))
            Assert.True((int)JObject.Parse(File.ReadAllText(report))["levels_played"]! >= 1, name + ": no level was played\n" + run.All);
        // The program has ended by now, so After sees the files in their final state.
        c.After?.Invoke(dir);
    }

    [Fact]
    public void Named_pipes_and_devices_in_place_of_the_data_files_are_told_and_left_unopened_and_play_goes_on()
    {
        string dir = Path.Combine(m_Root, "data");
        foreach (string name in new[] { "prefs.json", Profile, "settings.json", "korvalis.log", "replays/level-1-best.kvr" })
            Pipe(Path.Combine(dir, name));
        // The loop above has already created the folder through Pipe. The device never runs out of
        // data, and the link means that the kind of the target, not of the link, has to be
        // noticed.
        File.CreateSymbolicLink(Path.Combine(dir, "remote_cache.json"), "/dev/urandom");
        string report = Path.Combine(m_Root, "report.json");

        var run = GameProcess.Run(["--headless", "--data-dir", dir, .. PlayLevel.Select(a => a.Replace("{report}", report, StringComparison.Ordinal))]);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + "\n" + run.All);
        string[] said =
        [
            "[warning] The preference store could not be read and starts empty: prefs.json is a named pipe, not a file, so it is not opened.",
            "[error] The profile file is there but cannot be read: " + Profile + " is a named pipe, not a file, so it is not opened.",
            "[warning] " + Korvalis.Profile.AppManager.UnreadableProfileNotice,
            "[error] The settings file " + dir + "/settings.json could not be read: settings.json is a named pipe, not a file, so it is not opened.",
            "[error] The log file " + dir + "/korvalis.log cannot be opened (korvalis.log is a named pipe, not a file, so it is not opened.); the log goes to the console only.",
            "[warning] The best run in " + dir + "/replays/level-1-best.kvr is not raced: it cannot be read: level-1-best.kvr is a named pipe, not a file, so it is not opened.",
            "[warning] The last copies in remote_cache.json do not read and are replaced: remote_cache.json is a device, not a file, so it is not opened.",
        ];
        // The order in which the lines are printed does not matter, but every one must appear in
        // the same run, so one bad file may not hide the report of another.
        foreach (string line in said)
            Assert.Contains(line, run.All, StringComparison.Ordinal);
        Assert.True((int)JObject.Parse(File.ReadAllText(report))["levels_played"]! >= 1, "no level was played\n" + run.All);
        // The unreadable profile is left as it is, nothing written over it; the copies of remote values took the link's place.
        Assert.Equal(Korvalis.Engine.Storage.FileKind.NamedPipe, Korvalis.Engine.Storage.FileKinds.Of(Path.Combine(dir, Profile)));
        Assert.Equal(Korvalis.Engine.Storage.FileKind.Regular, Korvalis.Engine.Storage.FileKinds.Of(Path.Combine(dir, "remote_cache.json")));
    }

    /// <summary>
    /// Deleting recursively removes symbolic links themselves and does not follow them, so the
    /// devices they point to are untouched.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>A replay of level 1 whose body is laid out by hand, with <paramref name="craft"/> in it, under a valid checksum.</summary>
    private static byte[] Replay(string craft, double start = 0.0125)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // The u8 literal is written as four bare bytes, whereas a string gets a length in
            // front. Order and width of the fields must match what the program reads, or a case
            // would fail before reaching its crafted field.
            w.Write("KVRP"u8);
            w.Write((ushort)ReplayFile.FormatVersion);
            w.Write((ushort)ReplayFile.SimulationVersion);
            w.Write("");
            w.Write((byte)Core.LevelType.Normal);
            w.Write(1);
            w.Write(false);
            w.Write((byte)0);
            // A string length is stored in groups of seven bits, with the top bit meaning that
            // more follows, and an int needs at most five bytes. Here all six bytes have that bit
            // set, so the length never ends. The normal text has 19 characters and gets the single
            // length byte 19.
            if (craft == "text length")
                w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF });
            else
                w.Write("img_icon_ingame_bar");
            w.Write(1);
            // The craft "start" matches no branch in this method; such a case differs through this
            // value alone, for example infinity or 1e9 in place of 0.0125.
            w.Write(start);
            w.Write(true);
            w.Write(10f);
            w.Write((byte)3);
            w.Write(0);
            // The crafted length promises 2,147,483,647 bytes, yet only the 32 bytes of the
            // checksum come after it. Zero stands for a replay without data.
            w.Write(craft == "data length" ? int.MaxValue : 0);
        }
        // The hash covers everything written so far, so the crafted field is part of what the
        // checksum confirms and the refusal has to come from the contents.
        byte[] body = stream.ToArray();
        return [.. body, .. SHA256.HashData(body)];
    }

    private static void Put(string dir, string name, byte[] contents)
    {
        string path = Path.Combine(dir, name);
        // Names may contain a subfolder, such as "replays/level-1-best.kvr", which a fresh data
        // folder lacks.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, contents);
    }

    /// <summary>A named pipe that nothing writes to: whatever opens it to read waits for good.</summary>
    private static void Pipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // mkfifo fails when the path already exists, so a pipe must be made before anything else
        // takes its name.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>A file of <paramref name="length"/> bytes that takes no room on the disk.</summary>
    private static void Sparse(string path, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        // Setting the length moves the end of the file without writing any data, which keeps the
        // gigabyte cases quick.
        stream.SetLength(length);
    }
}
