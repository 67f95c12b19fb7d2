/*
 * Runs the program once per row with one bad argument and checks the exit code, the message and
 * that nothing was made on disk. A row holds the flag, its value and the text expected on standard
 * error.
 */
namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>Start-ups the real program refuses like a bad flag: a clear line, the usage and exit code 2, and nothing made on disk.</summary>
public sealed class StartRefusalTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("korvalis-refusal").FullName;

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "--data-dir", "a file", "is a file, not a folder" },
        { "--data-dir", "under a file", "cannot be made" },
        { "--set", "DatabaseFileName=../../escaped.db", "DatabaseFileName must be a file name inside the data folder, not '../../escaped.db'" },
        { "--set", "DatabaseFileName=/tmp/escaped.db", "must be a file name inside the data folder" },
        { "--set", "RemoteDefaultsFile=../../../etc/passwd", "must be a path inside the content folder" },
        { "--set", "NoSuchSetting=1", "no setting is called 'NoSuchSetting'" },
        { "--set", "CloudReadAttempts=many", "CloudReadAttempts needs a whole number, not 'many'" },
        { "--set", "AdsMainAutoClose=sometimes", "AdsMainAutoClose needs true or false" },
        { "--set", "CryptDataKey=short", "CryptDataKey must be 24 printable ASCII characters" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_start_up_that_cannot_work_is_refused_before_anything_is_written(string flag, string value, string said)
    {
        string dataDir = Path.Combine(m_Root, "deep", "data");
        // The first two values are labels, not paths: the rows are static and cannot know m_Root,
        // so the real file is made here. A folder below a file can never be created. Other values
        // are passed as they stand beside a usable data folder, so only the setting can cause the
        // refusal.
        string[] args = value switch
        {
            "a file" => ["--headless", "--data-dir", MakeFile(), "--quit-after", "1"],
            "under a file" => ["--headless", "--data-dir", Path.Combine(MakeFile(), "data"), "--quit-after", "1"],
            _ => ["--headless", "--data-dir", dataDir, "--quit-after", "1", flag, value],
        };

        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Korvalis: ", run.Errors);
        Assert.Contains(said, run.Errors);
        Assert.Contains("usage:", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.All);
        Assert.False(Directory.Exists(dataDir), "the data folder was made");
        // The search covers all of m_Root because "../../escaped.db", taken from deep/data, would
        // land in m_Root itself.
        Assert.Empty(Directory.GetFiles(m_Root, "*.db", SearchOption.AllDirectories));
        // The refusal must state the rule without printing the rejected key.
        if (value.StartsWith("CryptDataKey", StringComparison.Ordinal))
            Assert.DoesNotContain("short", run.All);
    }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    private string MakeFile()
    {
        string file = Path.Combine(m_Root, "data.txt");
        File.WriteAllText(file, "not a folder");
        return file;
    }
}
