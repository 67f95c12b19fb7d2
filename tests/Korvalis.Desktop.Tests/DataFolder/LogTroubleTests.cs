/*
 * Puts something unusable where korvalis.log belongs, lets the program play a level by itself, and
 * reads the outcome from standard error and the JSON report.
 */
namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>A log file that cannot be opened or written never stops the game.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LogTroubleTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-logtrouble").FullName;

    [Theory]
    [InlineData("a folder", "The log file " , "cannot be opened")]
    [InlineData("a full disk", "The log file cannot be written", "No space left on device")]
    public void The_game_plays_a_level_on_when_its_log_cannot_be_written(string trouble, string said, string reason)
    {
        string log = Path.Combine(m_Dir, "korvalis.log");
        // A directory of that name makes the opening itself fail, while /dev/full opens normally
        // and refuses each write, so the two cases fail at different stages.
        if (trouble == "a folder")
            Directory.CreateDirectory(log);
        else
            File.CreateSymbolicLink(log, "/dev/full");
        string report = Path.Combine(m_Dir, "report.json");

        var run = GameProcess.Run("--headless", "--data-dir", m_Dir, "--level", "1", "--autoplay", "--quit-after", "60", "--report", report);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains(said, run.Errors);
        Assert.Contains(reason, run.Errors);
        // The trouble must be told in one line, however many log lines are lost after it.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("The log file", StringComparison.Ordinal));
        Assert.True((int)Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(report))["levels_played"]! >= 1, "no level was played");
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);
}
