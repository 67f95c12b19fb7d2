/*
 * Puts the profile through failing files and awkward cloud records and checks that progress is not
 * lost. The tests share one temporary folder, so several ProfileHost instances opened on it in
 * turn act as successive starts of the game. Each host is disposed before the next opens. SignIn
 * and SignedInStart set up the cloud user and run the cloud read, while file trouble is made by
 * locking the profile file or putting a folder in its place. Captured log entries and the one-time
 * player notices show how the failure was handled.
 */
using System.Text.Json.Nodes;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

/// <summary>The profile on a bad day: a file that cannot be read or written, a cloud record that is empty, partial or longer than the profile.</summary>
public sealed class ProfileTroubleTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-trouble").FullName;

    /// <summary>
    /// The name is the MD5 digest of "user_data" in hexadecimal, as the digest test in QXCryptTests
    /// shows. It has to match the name the app computes, or the trouble would be made on a file
    /// nobody reads.
    /// </summary>
    private string ProfileFile => Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f");

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Theory]
    [InlineData("held by another program")]
    [InlineData("a folder in its place")]
    public void A_profile_that_is_there_but_cannot_be_read_is_never_written_over_and_is_read_again_at_the_next_start(string trouble)
    {
        // The first start leaves real progress behind: 200 gold at the start plus 1000, and level
        // 1 cleared.
        using (var first = new ProfileHost(m_Dir))
        {
            var app = first.Boot();
            app.AddGold(1000);
            app.UpdateClearLevel(1, 3);
        }
        byte[] progress = File.ReadAllBytes(ProfileFile);
        string kept = ProfileFile + ".kept";
        FileStream? holder = null;
        if (trouble == "held by another program")
        {
            // FileShare.None makes other attempts to open the file fail for as long as this stream
            // is open.
            holder = new FileStream(ProfileFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        else
        {
            File.Move(ProfileFile, kept);
            Directory.CreateDirectory(ProfileFile);
        }

        // A null holder is allowed in a using statement. Disposal runs from the inside out, so the
        // host shuts down while the file is still blocked, and a save made on shutdown would be
        // covered too.
        using (holder)
        using (var host = new ProfileHost(m_Dir))
        using (var log = Log.Capture())
        {
            var app = host.Boot();
            // With the file unreadable, play starts from default values, not from the 1200 gold on
            // disk.
            Assert.Equal((200, 1), (app.Gold, app.CurrentLevel));
            Assert.Equal(AppManager.UnreadableProfileNotice, app.TakeProfileNotice());
            // Taking the notice also clears it, so the player is told once.
            Assert.Null(app.TakeProfileNotice());
            app.AddGold(5);
            app.UpdateClearLevel(1, 1);
            Assert.Equal(205, app.Gold);
            Assert.True(app.SavesHeld);
            // This message belongs to a missing file. An unreadable one must not be taken for
            // missing, since creating a new file would wipe the progress.
            Assert.DoesNotContain("Create new data file.", log.Messages);
        }
        if (trouble != "held by another program")
        {
            // The delete is not recursive and throws if anything was left inside the folder.
            Directory.Delete(ProfileFile);
            File.Move(kept, ProfileFile);
        }

        Assert.Equal(progress, File.ReadAllBytes(ProfileFile));
        // The pattern also matches names that merely start like the profile file, so leftover side
        // copies would show up here.
        Assert.Equal([Path.GetFileName(ProfileFile)], Directory.GetFiles(m_Dir, "388e*").Select(Path.GetFileName));
        using var again = new ProfileHost(m_Dir);
        var restarted = again.Boot();
        Assert.Equal((1200, 2), (restarted.Gold, restarted.CurrentLevel));
        Assert.Null(restarted.TakeProfileNotice());
    }

    [Fact]
    public void A_save_that_keeps_failing_tells_the_player_once_and_the_game_plays_on()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        File.Delete(ProfileFile);
        // A folder under the profile's name makes the saves that follow fail.
        Directory.CreateDirectory(ProfileFile);
        using var log = Log.Capture();

        app.AddGold(5);
        app.UpdateClearLevel(1, 2);
        app.AddGold(5);

        Assert.Equal(210, app.Gold);
        Assert.Equal(AppManager.ProgressNotSavedNotice, app.TakeProfileNotice());
        Assert.Null(app.TakeProfileNotice());
        // Each of the three changes tries to save and logs its own error, although the notice is
        // given once. A failed save therefore does not stop later attempts.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("The profile file could not be written", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
    }

    [Fact]
    public void An_empty_cloud_record_is_no_data_yet_and_the_whole_device_profile_is_written_up()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        app.UpdateClearLevel(1, 3);
        app.AddGold(75);
        using var log = Log.Capture();

        SignedInStart(host);

        // A record that does not exist yet is normal for a new user, so nothing above Info may be
        // logged.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal((275, 2), (app.Gold, app.CurrentLevel));
        var record = host.Read("users/u1");
        Assert.True(AppManager.IsReadableCloudProfile(record));
        Assert.Equal(275L, record.Child("gold").Value);
        // The level after the last cleared one is written too, with 0 stars, so the record shows
        // how far the player has come.
        Assert.Equal("""{"1":3,"2":0}""", record.Child("clearlevel").GetRawJsonValue());
    }

    /// <summary>
    /// The first record lacks most fields and the second has text where gold should be a number.
    /// Neither may be merged in part: the device's 200 plus 50 gold wins over the 7.
    /// </summary>
    [Theory]
    [InlineData("""{"cash":5,"gold":7}""")]
    [InlineData("""{"cash":5,"gold":"lots","stars":1}""")]
    public void A_partial_or_unreadable_cloud_record_falls_back_to_the_device_and_is_written_whole_so_it_heals(string record)
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        app.UpdateClearLevel(1, 2);
        app.AddGold(50);
        host.Write("users/u1", JsonNode.Parse(record));

        SignedInStart(host);

        Assert.Equal((250, 2), (app.Gold, app.CurrentLevel));
        var healed = host.Read("users/u1");
        Assert.True(AppManager.IsReadableCloudProfile(healed));
        Assert.Equal(250L, healed.Child("gold").Value);
        Assert.Equal(2L, healed.Child("stars").Value);
    }

    [Fact]
    public void A_level_cleared_after_a_full_sync_over_a_longer_record_keeps_the_record_reading_as_the_profile()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        host.Write("users/u1", JsonNode.Parse(AppManagerTestData.CloudRecordJson("""{"1":3,"2":3,"3":3,"4":3,"5":3}""")));
        app.UpdateClearLevel(1, 1);
        app.UpdateClearLevel(2, 1);
        SignIn(app);
        // The full save has to replace the level list as a whole. If it only wrote levels 1 and 2,
        // the old entries for 3 to 5 would survive and be read back as cleared.
        app.SaveUserData(true);
        app.UpdateClearLevel(3, 2);
        host.Flush();

        // Dropping the profile in memory makes the next check depend on the cloud record alone.
        app.userData = null;
        app.SetUserInfo(host.Read("users/u1"));
        Assert.Equal([1, 1, 2], app.userData!.clearLevels);
    }

    [Fact]
    public void A_cloud_record_that_cannot_be_reached_at_the_start_is_never_written_over_by_the_device_profile()
    {
        string record;
        using (var first = new ProfileHost(m_Dir))
        {
            first.Boot();
            first.Write("users/u1", JsonNode.Parse(AppManagerTestData.CloudRecordJson("""{"1":3,"2":3,"3":3}""")));
            // Read back through the database and not kept as the text written, so that the
            // comparison at the end is between two outputs of the same formatter.
            record = first.Read("users/u1").GetRawJsonValue();
        }
        using var host = new ProfileHost(m_Dir);
        // Installed after the host exists and before the signed-in start, so the start's own reads
        // of the user record meet the failures.
        var flaky = FlakyDatabase.Install(host, failingPath: "users/u1", failures: 4);

        SignedInStart(host);
        var app = host.App;
        app.AddGold(5);
        app.UpdateClearLevel(1, 1);
        // Even an explicit full save must hold back, because the cloud progress was never seen.
        // The device's 205 gold must not replace it.
        app.SaveUserData(true);
        host.Flush();

        Assert.Equal(4, flaky.FailedReads);
        Assert.Equal((205, 2), (app.Gold, app.CurrentLevel));
        Assert.Equal(record, host.Read("users/u1").GetRawJsonValue());
        // A failed read does not sign the player out, so the login choice still holds afterwards.
        Assert.True(app.IsGPGSLogin());
    }

    [Fact]
    public void A_database_file_setting_that_leads_out_of_the_data_folder_is_refused_and_the_database_stays_inside()
    {
        // The data folder sits one level down, so a path leading out of it would land in m_Dir,
        // where the test can see it and Dispose removes it.
        string data = Path.Combine(m_Dir, "data");
        using var host = new ProfileHost(data);
        Korvalis.Core.BuildSettings.Override("DatabaseFileName", "../escaped.db");
        using var log = Log.Capture();

        host.Boot();

        Assert.False(File.Exists(Path.Combine(m_Dir, "escaped.db")));
        Assert.True(File.Exists(Path.Combine(data, "korvalis.db")));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'../escaped.db'", StringComparison.Ordinal));
    }

    private static void SignIn(AppManager app)
    {
        app.user = new CloudUser("u1", "Ann", "ann@example.com", "+100");
        app.SetEnableGPGSLogin(true);
    }

    /// <summary>A start-up's profile read while signed in, waiting for its writes to land.</summary>
    private static void SignedInStart(ProfileHost host)
    {
        // Uses the app as it stands, without a full boot, because only the profile read is wanted.
        // The user must be set before the read, and the flush comes after loading completes
        // because the read itself may queue writes.
        var app = host.App;
        SignIn(app);
        app.ReadUserData();
        host.WaitFor(() => app.LoadDBComplete);
        host.Flush();
    }
}
