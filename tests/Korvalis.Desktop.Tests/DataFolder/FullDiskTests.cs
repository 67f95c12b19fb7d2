/*
 * Mounts a 2 MB tmpfs, lets one run of the program make its profile there, fills the rest and then
 * plays a level on the full disk. The report goes to m_Root, outside the small disk, so it can
 * still be written and read.
 */
namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>The real program on a data folder whose disk is really full.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("korvalis-fulldisk").FullName;

    [TmpfsFact]
    public void On_a_full_disk_the_game_plays_on_says_once_that_progress_is_not_saved_and_keeps_the_old_profile()
    {
        string disk = Path.Combine(m_Root, "disk");
        Directory.CreateDirectory(disk);
        Assert.True(TmpfsFactAttribute.Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", disk), "mount failed");
        try
        {
            string dataDir = Path.Combine(disk, "data");
            // This run must come before the fill: it writes the profile whose bytes the second run
            // has to leave alone.
            Assert.Equal(0, GameProcess.Run("--headless", "--data-dir", dataDir, "--quit-after", "300").ExitCode);
            string profile = Path.Combine(dataDir, "388e8d19bf9740f95858eb22b4fa7d4f");
            byte[] progress = File.ReadAllBytes(profile);
            Fill(Path.Combine(disk, "filler"));
            string report = Path.Combine(m_Root, "report.json");

            var run = GameProcess.Run("--headless", "--data-dir", dataDir, "--level", "1", "--autoplay", "--quit-after", "300", "--report", report);

            Assert.True(run.ExitCode == 0, run.All);
            Assert.Contains("No space left on device", run.Errors);
            var report_ = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(report));
            Assert.True((int)report_["levels_cleared"]! >= 1, "no level was cleared: " + report_);
            // Single fails on no match as well as on two, so the notice must appear exactly once.
            Assert.Single(run.Output.Split('\n'), l => l.Contains("Your progress is not being saved", StringComparison.Ordinal));
            Assert.Equal(progress, File.ReadAllBytes(profile));
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
        }
        finally
        {
            // A mount point cannot be deleted, so this has to happen before Dispose, also after a
            // failed assertion.
            TmpfsFactAttribute.Run("umount", disk);
        }
    }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>
    /// The loop ends only when a write throws; anything but an IOException goes up and fails the
    /// test.
    /// </summary>
    private static void Fill(string file)
    {
        using var stream = File.Create(file);
        var block = new byte[64 * 1024];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // The disk is full: that was the point.
        }
    }
}
