/*
 * Covers how a player's profile is loaded, saved and recovered, both in the encrypted local file
 * and in the cloud record. Tests share one temporary folder per instance and open a profile host
 * over it; a restart is played by disposing one host and opening another on the same folder.
 * Booting runs the start-up reads in order, and what it loads depends on the state set beforehand:
 * the file's content, the sign-in preference, the user and the cloud record. Cloud writes are
 * queued, so tests flush them before reading back.
 */
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class PersistenceTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-persist").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void A_first_start_creates_the_profile_file_with_the_seeded_starting_currencies()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();

        Assert.Equal(30, app.Cash);
        Assert.Equal(200, app.Gold);
        Assert.Equal(1, app.CurrentLevel);
        Assert.Equal(0, app.DailyCount);
        Assert.True(app.HasSkin(1) && app.HasSkin(101));
        // The whole text is compared, so renaming, reordering or adding a saved field fails here.
        Assert.Equal(
            """{"cash":30,"gold":200,"own_ball":"1","own_bar":"101","use_ball":1,"use_bar":101,"watch_ads":0,"purchase_count":0,"no_ads":false,"stars":0,"clear_levels":[],"daily_bonus":[0,0,0,0,0,0,0]}""",
            host.ProfileText());
        // The pattern would also match temporary or damaged copies, so a single result shows that
        // none were left.
        Assert.Equal(["388e8d19bf9740f95858eb22b4fa7d4f"], Directory.GetFiles(m_Dir, "388e*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_restart_reads_the_file_back()
    {
        // The first host is disposed at the end of this block, so the second one has only the file
        // to read from.
        using (var first = new ProfileHost(m_Dir))
        {
            var app = first.Boot();
            app.UpdateClearLevel(1, 3);
            app.UpdateClearLevel(2, 1);
            app.BuyBall(7);
            app.BuyBar(105);
        }
        using var host = new ProfileHost(m_Dir);
        var again = host.Boot();
        // Levels 1 and 2 are cleared, which makes 3 the current one; their 3 and 1 stars add up to
        // 4.
        Assert.Equal(3, again.CurrentLevel);
        Assert.Equal(4, again.userData!.stars);
        Assert.All(new[] { 1, 7, 101, 105 }, id => Assert.True(again.HasSkin(id)));
        Assert.False(again.HasSkin(3));
        // Buying the bar also put it in use, and that choice survives the restart.
        Assert.Equal(105, again.UsingBar);
    }

    [Fact]
    public void A_profile_file_that_does_not_decrypt_is_set_aside_and_a_new_profile_starts()
    {
        // Five bytes are less than one AES block. They are written before the host starts, so
        // booting finds them as an existing profile.
        File.WriteAllBytes(Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f"), [1, 2, 3, 4, 5]);
        using var host = new ProfileHost(m_Dir);
        using var log = Log.Capture();
        var app = host.Boot();

        Assert.Equal(200, app.Gold);
        var aside = Assert.Single(Directory.GetFiles(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f.damaged-*"));
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(aside));
        Assert.Contains("Create new data file.", log.Messages);
        Assert.Equal(AppManager.ProfileResetNotice, app.TakeProfileNotice());
        // Taking the notice also clears it, so the player is told once.
        Assert.Null(app.TakeProfileNotice());
    }

    [Fact]
    public void A_profile_file_that_decrypts_to_no_profile_is_set_aside_too()
    {
        // This text decrypts and parses but lacks the other profile fields. Cash of 30 below, not
        // 5, shows that nothing of it was kept.
        AppManagerTestData.WriteProfileText(m_Dir, """{"cash":5}""");
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        Assert.Equal(30, app.Cash);
        Assert.Single(Directory.GetFiles(m_Dir, "*.damaged-*"));
        Assert.NotNull(app.TakeProfileNotice());
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_and_a_null_text_leaves_the_file_untouched()
    {
        using var host = new ProfileHost(m_Dir);
        host.Boot().AddGold(5);
        byte[] before = File.ReadAllBytes(host.ProfileFile);
        AppManager.SetPublicPrefsCrypt("user_data", null);
        Assert.Equal(before, File.ReadAllBytes(host.ProfileFile));
        Assert.Empty(Directory.GetFiles(m_Dir, "*.tmp"));
        // Asking for a key that was never stored gives null and must not create its file.
        Assert.Null(AppManager.GetPublicPrefsCrypt("never_stored"));
        Assert.False(File.Exists(AppManager.PrefsPath("never_stored")));
    }

    [Fact]
    public void A_cloud_record_is_read_with_numeric_strings_and_its_level_list_ends_at_the_first_gap_or_zero()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.App;
        // Level 2 is given as a string and still counts. The zero at level 3 ends the list, so the
        // 3 stars at level 4 are ignored and the current level is 3.
        app.SetUserInfo(AppManagerTestData.CloudRecord("""{"1":3,"2":"2","3":0,"4":3}"""));
        Assert.Equal([3, 2], app.userData!.clearLevels);
        Assert.Equal(3, app.CurrentLevel);
        Assert.Equal(25, app.Cash);
        Assert.True(app.HasSkin(4) && app.HasSkin(103));

        // The profile is emptied so that the second list can only come from the second record.
        // There the key for level 3 is missing, which ends the list just as a zero does.
        app.userData = null;
        app.SetUserInfo(AppManagerTestData.CloudRecord("""{"1":1,"2":2,"4":3}"""));
        Assert.Equal([1, 2], app.userData!.clearLevels);
    }

    [Theory]
    [InlineData("cash", "\"a lot\"")]
    [InlineData("purchase_noads", "1")]
    [InlineData("stars", "null")]
    [InlineData("own_ball", "null")]
    public void A_cloud_record_with_an_unusable_child_stops_the_copy(string key, string json)
    {
        using var host = new ProfileHost(m_Dir);
        var record = Newtonsoft.Json.Linq.JObject.Parse(AppManagerTestData.CloudRecordJson("""{"1":3}"""));
        record[key] = Newtonsoft.Json.Linq.JToken.Parse(json);
        // The text null stands for a missing child, so the key is removed instead of being stored
        // as a JSON null.
        if (json == "null")
            record.Remove(key);
        Assert.Throws<FormatException>(() => host.App.SetUserInfo(DataSnapshot.FromJson("users/u1", record.ToString())));
    }

    [Fact]
    public void A_full_sync_writes_every_child_and_a_zero_after_the_last_cleared_level()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        // The cloud starts with five levels while the local profile has three. The sync overwrites
        // 1 to 3 and puts a zero at 4, leaving the old 5 in place; since reading stops at the
        // zero, that leftover has no effect.
        host.Write("users/u1/clearlevel", new Dictionary<string, object> { ["1"] = 1, ["2"] = 1, ["3"] = 1, ["4"] = 2, ["5"] = 2 });
        app.userData!.clearLevels = [3, 2, 1];
        // The account and the sign-in flag are set after booting, so the boot itself used the
        // file. The synced save needs both, as the next test shows.
        app.user = new CloudUser("u1", "Ann", "ann@example.com", "+100");
        app.SetEnableGPGSLogin(true);

        app.SaveUserData(true);
        host.Flush();

        var record = host.Read("users/u1");
        Assert.Equal("""{"1":3,"2":2,"3":1,"4":0,"5":2}""", record.Child("clearlevel").GetRawJsonValue());
        Assert.Equal(30L, record.Child("cash").Value);
        Assert.Equal(false, record.Child("purchase_noads").Value);
        Assert.Equal("ann@example.com", record.Child("email").Value);
        Assert.Equal(7, record.Child("get_daily").ChildrenCount);

        app.userData = null;
        app.SetUserInfo(record);
        // Reading the synced record back gives the same three levels, so writer and reader agree
        // on where the list ends.
        Assert.Equal([3, 2, 1], app.userData!.clearLevels);
    }

    [Fact]
    public void Without_sign_in_or_without_an_account_a_synced_save_writes_the_file_only()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        // The first save has neither sign-in nor account; the later one has sign-in enabled but
        // still no account. Neither may reach the cloud.
        app.SaveUserData(true);
        app.SetEnableGPGSLogin(true);
        app.AddGold(1);
        app.SaveUserData(true);
        host.Flush();
        Assert.False(host.Read("users").Exists);
        Assert.Equal(201, app.Gold);
    }

    [Fact]
    public void A_signed_in_start_reads_the_cloud_record_and_leaves_the_file_alone()
    {
        // An ordinary first start creates the local file, with 30 cash, so the 25 read below can
        // only come from the cloud.
        using (var first = new ProfileHost(m_Dir))
            first.Boot();
        using var host = new ProfileHost(m_Dir);
        byte[] file = File.ReadAllBytes(host.ProfileFile);
        host.Write("users/u1", System.Text.Json.Nodes.JsonNode.Parse(AppManagerTestData.CloudRecordJson("""{"1":3,"2":2}""")));
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
        // The record, the preference and the user must all be in place before booting, because the
        // profile read chooses its source then.
        host.App.user = new CloudUser("u1", "Ann", "", "");

        var app = host.Boot();

        Assert.Equal(25, app.Cash);
        Assert.Equal(3, app.CurrentLevel);
        Assert.Equal(file, File.ReadAllBytes(host.ProfileFile));
    }

    [Fact]
    public void A_signed_in_start_whose_cloud_read_keeps_failing_falls_back_to_the_file()
    {
        using (var first = new ProfileHost(m_Dir))
            first.Boot().AddGold(7);
        using var host = new ProfileHost(m_Dir);
        // Installed after the host and before booting, so the profile read goes through it. The
        // failure count is too large to run out, so every attempt at this path fails.
        var flaky = FlakyDatabase.Install(host, failingPath: "users/u1", failures: int.MaxValue);
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
        host.App.user = new CloudUser("u1", "Ann", "", "");
        using var log = Log.Capture();

        var app = host.Boot();

        // The 200 starting gold plus the 7 saved by the first host shows that the file was used,
        // not a new profile.
        Assert.Equal(207, app.Gold);
        Assert.Equal(4, log.Count("GetReference fault.(users/id)"));
        // The reader makes four attempts in all, logging one fault for each, before it turns to
        // the file.
        Assert.Equal(4, flaky.FailedReads);
    }
}
