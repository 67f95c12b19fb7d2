/*
 * Starts the real program on a data folder that is already in use or whose lock file cannot be
 * opened. The first test keeps one copy running, lets a second fail against it, kills the first
 * and expects a third to start normally. The others block the lock file with a folder or a
 * read-only mount, and expect exit code 1 with the reason among the errors.
 */
using System.Diagnostics;

namespace Korvalis.Desktop.Tests.DataFolder;

/// <summary>One running game per data folder: a second copy says so and ends; the lock goes with a copy that dies.</summary>
public sealed class SingleGameTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-single").FullName;

    [Fact]
    public void A_second_copy_on_the_same_folder_says_the_game_is_running_and_ends_and_a_killed_copy_leaves_no_lock()
    {
        // No --quit-after is given, so this copy keeps running until it is killed below.
        using var first = GameProcess.Start("--headless", "--data-dir", m_Dir);
        try
        {
            // The menu line in the log shows that the first copy is fully up, so its profile can
            // be read and the second copy meets a running game.
            WaitForMenu();
            byte[] profile = File.ReadAllBytes(Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f"));

            var second = GameProcess.Run("--headless", "--data-dir", m_Dir, "--quit-after", "300");

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("Korvalis: the game is already running with the data folder " + m_Dir + ".", second.Errors);
            Assert.Equal(profile, File.ReadAllBytes(Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f")));
            // A single start line means that the second copy wrote none of its own to the shared
            // log.
            Assert.Single(File.ReadAllLines(Path.Combine(m_Dir, "korvalis.log")), l => l.Contains(" headless; data in ", StringComparison.Ordinal));
        }
        finally
        {
            // This also runs when an assertion fails, so no copy outlives the test. Waiting for
            // the exit matters, because the third run needs the lock to be gone.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        var third = GameProcess.Run("--headless", "--data-dir", m_Dir, "--quit-after", "300");
        Assert.True(third.ExitCode == 0, third.All);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_ends_the_start_with_why_and_no_crash()
    {
        // A folder under the lock file's name cannot be opened as a file, not even by root.
        Directory.CreateDirectory(Path.Combine(m_Dir, "korvalis.lock"));

        var run = GameProcess.Run("--headless", "--data-dir", m_Dir, "--quit-after", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Korvalis: the data folder " + m_Dir + " cannot be used: its lock file korvalis.lock cannot be opened: ", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.All);
        Assert.False(File.Exists(Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f")), "a profile was written without the lock");
    }

    [TmpfsFact]
    public void A_data_folder_on_a_read_only_disk_is_told_as_such_not_as_a_running_game()
    {
        string disk = Path.Combine(m_Dir, "disk");
        Directory.CreateDirectory(disk);
        Assert.True(TmpfsFactAttribute.Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk), "mount failed");
        try
        {
            string dataDir = Path.Combine(disk, "data");
            Directory.CreateDirectory(dataDir);
            // The disk turns read-only after the data folder is made, as it could not be created
            // afterwards.
            Assert.True(TmpfsFactAttribute.Run("mount", "-o", "remount,ro", disk), "remount failed");

            var run = GameProcess.Run("--headless", "--data-dir", dataDir, "--quit-after", "1");

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Korvalis: the data folder " + dataDir + " cannot be used: its lock file korvalis.lock cannot be opened: Read-only file system", run.Errors);
            Assert.DoesNotContain("already running", run.All);
        }
        finally
        {
            // The mount must go before Dispose, which could not delete a folder on a read-only
            // disk.
            TmpfsFactAttribute.Run("umount", disk);
        }
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private void WaitForMenu()
    {
        var clock = Stopwatch.StartNew();
        string log = Path.Combine(m_Dir, "korvalis.log");
        // The log may not exist yet on the first rounds, so that is checked before reading. The
        // text is looked for every 50 ms, for up to 30 seconds.
        while (!File.Exists(log) || !File.ReadAllText(log).Contains("cash:30 gold:200", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the first copy never reached the menu");
            Thread.Sleep(50);
        }
    }
}
