/*
 * Runs the whole start-up, from GameBoot.Start through the logo to the menu, over a temporary data
 * folder. Each test makes a ProfileHost, prepares preferences, services, tables or files, starts
 * the game and then advances frames by hand. The order matters, as the start-up acts on what it
 * finds. The folder outlives a host, so a second ProfileHost on it plays the next start of the
 * same installation. Timing is read from the frame numbers of captured log entries, not from a
 * real clock.
 */
using System.Diagnostics;
using Korvalis.Admin;
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Engine.Timing;
using Korvalis.Platform;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Tests.Data;
using Korvalis.Tests.Profile;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.Core;

public sealed class LogoSceneTests : IDisposable
{
    /// <summary>
    /// Compared as text with the stored profile, so the order of the fields and the lack of spaces
    /// count as well as the values.
    /// </summary>
    private const string NewProfile =
        """{"cash":30,"gold":200,"own_ball":"1","own_bar":"101","use_ball":1,"use_bar":101,"watch_ads":0,"purchase_count":0,"no_ads":false,"stars":0,"clear_levels":[],"daily_bonus":[0,0,0,0,0,0,0]}""";

    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-startup").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>Runs frames, giving the backend's threads real time, until the scene is active; fails after 10 s.</summary>
    private static void RunUntilScene(ProfileHost host, string scene, Action? eachFrame = null)
    {
        var watch = Stopwatch.StartNew();
        while (SceneManager.ActiveSceneName != scene)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "Timed out waiting for the scene " + scene + ".");
            host.Host.RunFrame();
            // Runs after the frame, so it is also called once for the frame in which the awaited
            // scene became active.
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Takes the first entry with exactly this text; First throws if there is none, so a message
    /// that was never logged fails the test.
    /// </summary>
    private static int FrameOf(LogCapture log, string message) => log.Entries.First(e => e.Message == message).Frame;

    [Fact]
    public void Without_sign_in_the_logo_is_hidden_fades_in_shows_and_fades_out_and_the_reads_begin_four_seconds_in()
    {
        using var host = new ProfileHost(m_Dir);
        // The capture has to begin before the start, or the LogoFadeIn entry the times are
        // measured from could be missed.
        using var log = Log.Capture();
        var alpha = new Dictionary<int, float>();
        GameBoot.Start();

        RunUntilScene(host, MenuScene.SceneName, () =>
        {
            // Matches only when there is exactly one LogoScene and its logo is set. Other frames
            // get no entry, and looking one of them up below throws.
            if (GameObject.FindObjectsOfType<LogoScene>() is [{ logo: { } logo }])
                alpha[Time.FrameCount] = logo.Alpha;
        });

        // 240 frames are 4 s; each of the three waits may end a frame late by the clock's float rounding.
        int start = FrameOf(log, "LogoFadeIn");
        int reads = FrameOf(log, "ReadGameSettingData");
        Assert.InRange(reads - start, 240, 243);
        // Turns seconds after LogoFadeIn into a recorded frame at 60 per second: 0.45 s is frame
        // 27 and 1.25 s is frame 75. The samples lie on both sides of each change: hidden at 0.45,
        // part way at 1.25, full at 2.05 and 2.5, part way again at 3.25.
        float At(float seconds) => alpha[start + (int)MathF.Round(seconds * 60f)];
        Assert.Equal(0f, At(0.45f));
        Assert.InRange(At(1.25f), 0.05f, 0.95f);
        Assert.Equal(1f, At(2.05f));
        Assert.Equal(1f, At(2.5f));
        Assert.InRange(At(3.25f), 0.05f, 0.95f);
        // The logo must be fully gone in the very frame in which the reads begin.
        Assert.Equal(0f, alpha[reads]);
        Assert.DoesNotContain("GPGS Logged in.", log.Messages);
    }

    [Fact]
    public void A_first_start_creates_the_seeded_profile_and_a_clear_reward_changed_by_the_operator_is_used_at_the_next_start()
    {
        using (var first = new ProfileHost(m_Dir))
        {
            GameBoot.Start();
            RunUntilScene(first, MenuScene.SceneName);
            Assert.Equal(NewProfile, first.ProfileText());
            Assert.Equal(25, first.App.GetClearRewardGold());
        }

        // The tool runs between the two hosts, after the first is disposed, as an operator would
        // use it while the game is closed.
        using (var output = new StringWriter())
            Assert.Equal(0, AdminTool.Run(["--data-dir", m_Dir, "set", "settings/level_clear_gold", "40"], output, output));

        using var next = new ProfileHost(m_Dir);
        using var log = Log.Capture();
        GameBoot.Start();
        RunUntilScene(next, MenuScene.SceneName);
        Assert.Equal(40, next.App.GetClearRewardGold());
        // Shows that the second start read the stored profile instead of making a new one; equal
        // text alone would not, since a new profile looks the same.
        Assert.Contains("Userdata load completed from file.", log.Messages);
        Assert.Equal(NewProfile, next.ProfileText());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_sign_in_enabled_the_start_up_signs_in_and_a_failed_sign_in_is_not_tried_at_the_next_start(bool serviceUp)
    {
        using (var first = new ProfileHost(m_Dir))
        {
            using var log = Log.Capture();
            // The preference and the service must both be in place before GameBoot.Start, because
            // the start-up signs in only if the preference is set.
            PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
            GamesServices.SetCurrent(new LocalGamesService(PlatformOptions.DatabaseFile, "Tester") { Available = serviceUp });
            GameBoot.Start();

            RunUntilScene(first, MenuScene.SceneName);

            // This line is logged whether or not the sign-in succeeded, so it shows only that one
            // was tried. The outcome is read from IsGPGSLogin and the user.
            Assert.Contains("GPGS Logged in.", log.Messages);
            Assert.True(FrameOf(log, "ReadGameSettingData") - FrameOf(log, "LogoFadeIn") > 240, "the fade-out waits for the sign-in");
            Assert.Equal(serviceUp, first.App.IsGPGSLogin());
            Assert.Equal(serviceUp, first.App.user is not null);
            Assert.True(File.Exists(first.ProfileFile));
        }

        // The preference is not set again here, so whether this start signs in depends on what the
        // first one left behind: after a failure the log line must be absent.
        using var next = new ProfileHost(m_Dir);
        using var nextLog = Log.Capture();
        GameBoot.Start();
        RunUntilScene(next, MenuScene.SceneName);
        Assert.Equal(serviceUp, nextLog.Contains("GPGS Logged in."));
    }

    [Fact]
    public void Ad_settings_out_of_range_are_logged_by_key_and_their_defaults_used_and_the_start_up_reaches_the_menu()
    {
        using var host = new ProfileHost(m_Dir);
        using var log = Log.Capture();
        // Each value is wrong in its own way: above the range, below it, not a boolean and not a
        // number.
        GameBoot.Start([new("AdsMainFill", "2"), new("AdsMainLoadSeconds", "-1"), new("AdsVideoAutoClose", "maybe"), new("AdsVideoSeed", "x")]);

        RunUntilScene(host, MenuScene.SceneName);
        // One more second in the menu gives later frames a chance to throw before the exceptions
        // are checked.
        host.Host.RunSeconds(1f);

        var defaults = new Korvalis.Platform.Ads.HouseAdSettings();
        Assert.Equal(defaults.Fill, Korvalis.Platform.Ads.AdNetworks.Main.Settings.Fill);
        Assert.Equal(defaults.LoadSeconds, Korvalis.Platform.Ads.AdNetworks.Main.Settings.LoadSeconds);
        Assert.Equal(defaults.Seed, Korvalis.Platform.Ads.AdNetworks.Video.Settings.Seed);
        // The whole list is compared, so the order counts and a further message about an ad
        // setting would fail the test.
        Assert.Equal(
            [
                "The setting AdsMainFill must be a number from 0 to 1; its default 1 is used.",
                "The setting AdsMainLoadSeconds must be a number of at least 0; its default 0.5 is used.",
                "The setting AdsVideoAutoClose must be true or false; its default false is used.",
                "The setting AdsVideoSeed must be a whole number from -2147483648 to 2147483647; its default 1 is used.",
            ],
            log.Messages.Where(m => m.StartsWith("The setting Ads", StringComparison.Ordinal)));
        Assert.Empty(host.Host.Runtime.Exceptions);
    }

    /// <summary>
    /// Runs frames back to back, as a headless run does, until the scene is active or the game's
    /// clock reaches <paramref name="gameSeconds"/>; a real-time bound only stops a stall.
    /// </summary>
    private static bool RunHeadlessUntilScene(ProfileHost host, string scene, float gameSeconds)
    {
        // There is no sleep between frames, so game time can run far ahead of real time and
        // background work gets few real milliseconds per game second.
        var watch = Stopwatch.StartNew();
        while (SceneManager.ActiveSceneName != scene && Time.UnscaledTime < gameSeconds && watch.Elapsed < TimeSpan.FromSeconds(60))
            host.Host.RunFrame();
        // The loop can also end on either time limit, so the scene is checked once more for the
        // result.
        return SceneManager.ActiveSceneName == scene;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_start_up_with_sign_in_finishes_it_well_within_two_minutes_of_game_time_or_is_declined_by_the_setting(bool decline)
    {
        using var host = new ProfileHost(m_Dir);
        using var log = Log.Capture();
        PlayerPrefs.SetInt(AppManager.PrefGpgsLogin, 1);
        // Without the setting the sign-in goes through; with it the sign-in is declined, and the
        // start-up must reach the menu either way.
        GameBoot.Start(decline ? [new(PlatformManager.DeclineSignInKey, "true")] : null);

        Assert.True(RunHeadlessUntilScene(host, MenuScene.SceneName, 120f), "the start-up did not reach the menu within 120 s of game time");

        Assert.Contains(decline ? "Social authenticate failed." : "Social authenticate done.", log.Messages);
        Assert.Equal(!decline, host.App.IsGPGSLogin());
        Assert.Equal(!decline, host.App.user is not null);
        // The lower bound is the four seconds the logo takes; the upper one keeps the sign-in from
        // stretching the start-up.
        Assert.InRange(Time.UnscaledTime, 4f, 30f);
    }

    [Fact]
    public void A_damaged_stage_table_is_shown_as_an_error_and_the_start_up_goes_on_once_the_player_closed_it()
    {
        using var host = new ProfileHost(m_Dir);
        var broken = new RawTable().Column(1, "ID").Row(1).Image();
        // The damage is done before the encryption, so it survives decryption and the table reader
        // meets -5 instead of scrambled bytes.
        BitConverter.GetBytes(-5).CopyTo(broken, 0);
        SimpleEncrypter.Encryption(broken, 1);
        // The data manager is made before the start so that the start-up works with the damaged
        // table. The container gets null for any other table name.
        new GameObject("data").AddComponent<DataManager>().Init(new KVDataContainer(name => name == "StageData" ? broken : null));
        GameBoot.Start();

        // A fixed time is run because the menu must not come yet; six seconds is longer than the
        // logo's four, so a start-up that was not held up would have left the logo by then.
        host.Host.RunSeconds(6f);

        Assert.Equal(LogoSceneBuilder.Name, SceneManager.ActiveSceneName);
        var notice = Assert.Single(UIPopupBase.listPopup);
        Assert.Equal("ERROR", notice.PopupTitle);
        Assert.Contains("Table StageData is corrupt", notice.PopupText, StringComparison.Ordinal);
        // The database reads are finished, so it is the open notice that holds the start-up back.
        Assert.True(host.App.LoadDBComplete);

        // Stands for the player closing the notice, after which the menu must follow.
        UIPopupBase.Pop(notice);
        RunUntilScene(host, MenuScene.SceneName);
    }

    [Fact]
    public void A_profile_started_anew_is_left_for_the_menu_to_tell()
    {
        // These sixteen bytes are no readable profile, and they have to be in the folder before
        // the start for the game to begin a new one.
        File.WriteAllBytes(Path.Combine(m_Dir, "388e8d19bf9740f95858eb22b4fa7d4f"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        using var host = new ProfileHost(m_Dir);
        GameBoot.Start();

        RunUntilScene(host, MenuScene.SceneName);
        // The notice is opened by the menu and not during the logo, so the menu gets a few frames
        // to show it.
        host.Host.RunFrames(5);

        // Looks for the notice among the open popups, so others beside it do not matter.
        Assert.Contains(UIPopupBase.listPopup, p => p.PopupText == AppManager.ProfileResetNotice);
    }
}
