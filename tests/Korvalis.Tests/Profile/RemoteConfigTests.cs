/*
 * Checks how the tables read from the cloud database (settings, daily bonus and shop) reach
 * AppManager, and what is used when a read fails or a value is unusable. The usual path is to
 * create a host on the temporary folder, write operator values, boot, and then ask the app for the
 * result. Fallback goes from the cloud to the last good copy and then to the shipped defaults.
 * Hosts opened one after another on the same folder stand for separate starts, and FlakyDatabase
 * makes a chosen path fail a given number of times.
 */
using Korvalis.Engine.Logging;
using Korvalis.Platform;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-remote").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void The_seeded_defaults_fill_every_table()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();

        var settings = app.GetGameSetting();
        Assert.Equal((10, 30, 200, 25, 120, 1), (settings.adsRewardCash, settings.initCash, settings.initGold, settings.levelClearGold, settings.openLevel, settings.eventLevel));
        Assert.Equal(25, app.GetClearRewardGold());
        Assert.NotNull(app.GetDailyBonus(7));
        // Store rows are numbered from 1 to StoreCount, so 7 is the first number past the end and
        // gives null.
        Assert.Equal(6, app.StoreCount);
        Assert.Contains(Enumerable.Range(1, app.StoreCount), i => app.GetStoreData(i)!.type == StoreData.TypeExchange);
        Assert.Null(app.GetStoreData(7));
        var skins = app.GetSkinDic().Values.ToList();
        Assert.True(skins.Count(s => s.type == SkinData.TypeBall) >= 12 && skins.Count(s => s.type == SkinData.TypeBar) >= 8);
        Assert.Equal([1, 2, 3], skins.Select(s => s.price_type).Distinct().Order());
        Assert.Equal("img_bar_05", app.GetSkinData(105)!.icon);
        Assert.Equal(105, app.GetSkinData(105)!.id);
    }

    /// <summary>
    /// With 200 gold at the start and 25 per star, ten levels of two stars give 200 + 500 = 700 and
    /// ten of three stars give 950. The cheapest gold skin must cost more than 700 and no more than
    /// 950, so changing a default price or reward can break this test.
    /// </summary>
    [Fact]
    public void The_cheapest_gold_skin_is_affordable_after_about_ten_levels()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        // Free skins are left out, since a price of 0 would always be the minimum.
        int cheapest = app.GetSkinDic().Values.Where(s => s.price_type == SkinData.PriceGold && s.price > 0).Min(s => s.price);
        int afterTen(double stars) => app.GetGameSetting().initGold + (int)(10 * stars * app.GetClearRewardGold());
        Assert.True(afterTen(2) < cheapest, "Cheaper than ten levels of two stars.");
        Assert.True(afterTen(3) >= cheapest, "Affordable after ten levels of three stars.");
    }

    [Fact]
    public void Operator_values_are_read_as_integers_from_numbers_and_numeric_text()
    {
        using var host = new ProfileHost(m_Dir);
        // Getting the app before Boot sets it up without the start-up reads, so the values written
        // next are already there when Boot reads the settings.
        _ = host.App;
        host.Write("settings/play_gold_step_1", 10);
        host.Write("settings/play_gold_step_2", "20");
        host.Write("settings/play_gold_step_3", 40);
        host.Write("settings/play_gold_step_4", 80);
        host.Write("settings/level_clear_gold", "25");
        var app = host.Boot();
        // Counts 0 to 3 pick steps 1 to 4, and 7 stays on step 4. The step stored as the text "20"
        // is read like a number.
        Assert.Equal([10, 20, 40, 80, 80], new[] { 0, 1, 2, 3, 7 }.Select(app.GetRetryGold));
        Assert.Equal(25, app.GetClearRewardGold());
    }

    [Fact]
    public void A_day_outside_the_calendar_is_refused_with_a_log_line()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        using var log = Log.Capture();
        Assert.Null(app.GetDailyBonus(0));
        Assert.Null(app.GetDailyBonus(8));
        // Both neighbours of the valid range 1 to 7 are refused, each with its own log line.
        Assert.Equal(2, log.Count("AppManager::GetDailyBonus() => Wrong day."));
        Assert.Equal(25, app.GetDailyBonus(7)!.value);
    }

    [Fact]
    public void A_read_that_fails_a_few_times_is_tried_again_until_it_succeeds()
    {
        using var host = new ProfileHost(m_Dir);
        host.Boot();
        host.Write("settings/level_clear_gold", 33);
        // Ends the first run before a second host opens the same folder.
        host.Host.Dispose();

        using var again = new ProfileHost(m_Dir);
        // Two failures and then success: the third attempt delivers the 33, and each failed
        // attempt leaves one log line.
        var flaky = FlakyDatabase.Install(again, failingPath: "settings", failures: 2);
        using var log = Log.Capture();
        var app = again.Boot();

        Assert.Equal(2, flaky.FailedReads);
        Assert.Equal(2, log.Count("GetReference fault.(settings)"));
        Assert.Equal(33, app.GetClearRewardGold());
    }

    [Fact]
    public void When_every_attempt_fails_the_last_copy_read_is_used_and_the_flag_is_raised()
    {
        using (var first = new ProfileHost(m_Dir))
        {
            _ = first.App;
            first.Write("settings/level_clear_gold", 44);
            // A complete start has to read the 44 once, because that is what leaves a copy in the
            // folder for the next start.
            first.Boot();
        }
        using var host = new ProfileHost(m_Dir);
        // With this many failures no retry can succeed, so the start has to give up and fall back.
        FlakyDatabase.Install(host, failingPath: "settings", failures: int.MaxValue);
        using var log = Log.Capture();
        var app = host.Boot();

        // The flag is raised even though the read failed. Whatever waits for it would otherwise
        // never go on.
        Assert.True(app.LoadSettingComplete);
        Assert.Equal(44, app.GetClearRewardGold());
        Assert.Contains("Using the last copy of settings read from the cloud.", log.Messages);
    }

    /// <summary>
    /// The folder is new for each test, so no earlier start has left a copy and only the shipped
    /// tables remain.
    /// </summary>
    [Fact]
    public void Without_any_copy_read_before_the_shipped_defaults_are_used()
    {
        using var host = new ProfileHost(m_Dir);
        FlakyDatabase.Install(host, failingPath: "shop", failures: int.MaxValue);
        using var log = Log.Capture();
        var app = host.Boot();

        Assert.Equal(6, app.StoreCount);
        Assert.Contains("Using the shipped defaults of shop.", log.Messages);
    }

    [Fact]
    public void A_node_holding_a_bad_value_falls_back_instead_of_stalling_the_start()
    {
        using var host = new ProfileHost(m_Dir);
        _ = host.App;
        host.Write("daily_bonus/day_3/value", "lots");
        var app = host.Boot();
        Assert.True(app.LoadDailyBonusComplete);
        // 5 is the shipped value of day 3, used because "lots" is no number and no earlier copy
        // exists.
        Assert.Equal(5, app.GetDailyBonus(3)!.value);
    }

    [Fact]
    public void A_shop_row_without_its_icon_falls_back_instead_of_showing_no_picture()
    {
        using var host = new ProfileHost(m_Dir);
        _ = host.App;
        // Writing null removes the node, so the row is there but incomplete.
        host.Write("shop/skin/3/icon", null);
        var app = host.Boot();
        Assert.True(app.LoadShopComplete);
        Assert.NotEqual("", app.GetSkinData(3)!.icon);
    }

    [Fact]
    public void Rows_the_database_no_longer_holds_stay_and_rows_with_a_key_are_replaced()
    {
        using var host = new ProfileHost(m_Dir);
        var app = host.Boot();
        // The row is removed after the boot, when it is already in memory. Reading again replaces
        // rows by key and does not clear the table first.
        host.Write("shop/skin/105", null);
        host.Write("shop/skin/3/price", 900);
        app.ReadShopData();
        host.Flush();
        // The new price shows that the second read has been applied. Checking row 105 earlier
        // would pass without proving anything.
        host.WaitFor(() => app.GetSkinData(3)!.price == 900);
        Assert.NotNull(app.GetSkinData(105));
    }

    [Fact]
    public async Task An_operator_change_made_while_the_game_is_closed_is_used_at_the_next_start()
    {
        using (var first = new ProfileHost(m_Dir))
            first.Boot();
        // A second connection to the same file plays the operator. It is opened after the first
        // host is disposed and closed before the next start.
        using (var admin = new SqliteCloudDatabase(Path.Combine(m_Dir, PlatformOptions.DefaultDatabaseFileName)))
            await admin.WriteAsync("settings/level_clear_gold", 60);
        using var host = new ProfileHost(m_Dir);
        Assert.Equal(60, host.Boot().GetClearRewardGold());
    }

    /// <summary>
    /// Settings are judged one at a time. The bad value gives way to its shipped default, such as
    /// 200 for init_gold, while the valid 17 written beside it is still used. A number can be
    /// refused for being negative or too large, and text for not being a number.
    /// </summary>
    [Theory]
    [InlineData("init_gold", -500, 200)]
    [InlineData("level_clear_gold", 2147483647, 25)]
    [InlineData("open_level", -4, 120)]
    [InlineData("event_level", "abc", 1)]
    public void An_operator_value_out_of_range_is_refused_alone_with_a_warning_naming_it(string key, object value, int used)
    {
        using var host = new ProfileHost(m_Dir);
        _ = host.App;
        host.Write("settings/" + key, value);
        host.Write("settings/ads_reward_cash", 17);
        using var log = Log.Capture();
        var settings = host.Boot().GetGameSetting();

        var read = new Dictionary<string, int>
        {
            ["init_gold"] = settings.initGold, ["level_clear_gold"] = settings.levelClearGold,
            ["open_level"] = settings.openLevel, ["event_level"] = settings.eventLevel,
        };
        Assert.Equal(used, read[key]);
        Assert.Equal(17, settings.adsRewardCash);
        // The warning shows text in quotation marks and numbers bare, so an operator can tell
        // "abc" from a number.
        string shown = value is string text ? "\"" + text + "\"" : value.ToString()!;
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("settings/" + key + " in the cloud holds " + shown, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("shop/skin/3/price", -800)]
    [InlineData("shop/store/1/price", -100)]
    [InlineData("shop/store/1/value", 5_000_000)]
    [InlineData("daily_bonus/day_2/value", -150)]
    public void Shop_rows_and_calendar_days_with_negative_or_huge_numbers_fall_back_to_a_usable_copy(string path, int value)
    {
        // Turns a database path into the matching value in the app. The last arm serves the
        // calendar row, so a new path in the data needs an arm of its own.
        int Read(AppManager app) => path switch
        {
            "shop/skin/3/price" => app.GetSkinData(3)!.price,
            "shop/store/1/price" => app.GetStoreData(1)!.price,
            "shop/store/1/value" => app.GetStoreData(1)!.value,
            _ => app.GetDailyBonus(2)!.value,
        };
        // The expected value is taken from a clean start and not written out, so the test survives
        // a change of the shipped tables. That start also leaves a copy in the folder with the
        // same value, so either fallback gives the same answer.
        int shipped;
        using (var first = new ProfileHost(m_Dir))
            shipped = Read(first.Boot());
        using var host = new ProfileHost(m_Dir);
        _ = host.App;
        host.Write(path, value);
        using var log = Log.Capture();
        var app = host.Boot();

        Assert.Equal(shipped, Read(app));
        // The log must name the refused number itself, formatted without regard to the machine's
        // culture.
        Assert.Contains(log.Messages, m => m.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) && m.Contains("cannot be used", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three starts in a row. The first stores 44. The second reads "abc" and 77, and so uses 44
    /// from the copy together with the fresh 77. The third cannot read at all and gets 44 and 120:
    /// the 77 was never stored, because the read it came from held a bad value.
    /// </summary>
    [Fact]
    public void Only_a_read_whose_every_value_was_usable_becomes_the_last_copy()
    {
        using (var first = new ProfileHost(m_Dir))
        {
            _ = first.App;
            first.Write("settings/level_clear_gold", 44);
            first.Boot();
        }
        using (var second = new ProfileHost(m_Dir))
        {
            _ = second.App;
            second.Write("settings/level_clear_gold", "abc");
            second.Write("settings/open_level", 77);
            var app = second.Boot();
            Assert.Equal((44, 77), (app.GetClearRewardGold(), app.GetOpenLevel()));
        }
        using var host = new ProfileHost(m_Dir);
        FlakyDatabase.Install(host, failingPath: "settings", failures: int.MaxValue);
        var again = host.Boot();
        Assert.Equal((44, 120), (again.GetClearRewardGold(), again.GetOpenLevel()));
    }
}
