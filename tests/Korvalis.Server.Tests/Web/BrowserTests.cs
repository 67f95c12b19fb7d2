/*
 * Drives the console and the public pages in Chromium, and checks them against what the game's
 * client, the HTTP API and the database report. The tests share the fixture's server and database,
 * so scores left by one test can move another's rows: names and scores are chosen to stay apart,
 * and PageOfAsync finds the page a name has landed on. Pages come from the fixture in contexts of
 * their own, so a visitor's page carries no operator session. SignedInAsync is the way into the
 * console, and NoSeriousProblemAsync checks whichever page is open at that moment.
 */
using System.Net.Http.Json;
using Deque.AxeCore.Commons;
using Deque.AxeCore.Playwright;
using Korvalis.Server.Tests.Client;
using Microsoft.Playwright;

namespace Korvalis.Server.Tests.Web;

/// <summary>The public pages and the console in headless Chromium, against the real server on PostgreSQL.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class BrowserTests(BrowserFixture fixture) : IClassFixture<BrowserFixture>
{
    private const string Board = RunningServer.PlainBoard;

    /// <summary>
    /// Posts a bare score without a replay, which the plain board takes. The answer is not checked,
    /// so a refused score shows up later as a missing row.
    /// </summary>
    private static Task ScoreAsync(Player player, long score) => player.Http.PostAsJsonAsync("v1/scores/" + Board, new { score });

    /// <summary>
    /// Asks for the console first, so that the redirect of a visitor without a session is checked
    /// on the way to signing in.
    /// </summary>
    private async Task<IPage> SignedInAsync()
    {
        var page = await fixture.PageAsync();
        await page.GotoAsync("console");
        Assert.EndsWith("/console/sign-in", page.Url, StringComparison.Ordinal);
        await BrowserFixture.ShotAsync(page, "console-sign-in");
        await page.GetByLabel("Operator key").FillAsync(RunningServer.OperatorKey);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // The pattern must match the whole address, so console/sign-in does not satisfy it and the
        // wait ends after the sign-in has succeeded.
        await page.WaitForURLAsync("**/console");
        return page;
    }

    [BrowserFact]
    public async Task An_operator_signs_in_changes_a_setting_that_the_game_then_reads_and_signs_out()
    {
        using var admin = Operator.Client(fixture.Server);
        // The shipped defaults are put into the request body as raw JSON, so the settings are
        // known before the form is opened.
        string defaults = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "Content", "Config", "remote_defaults.json"));
        (await admin.PostAsync("v1/admin/seed", new StringContent("{\"defaults\": " + defaults + ", \"force\": true}", System.Text.Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
        // Read before the form is saved, to show at the end that saving one changed field left
        // this other setting as it was.
        long initGold = (long)(await Operator.GetAsync(admin, "settings/init_gold"))!;
        var page = await SignedInAsync();
        // The figures are sampled five times a second here: the charts come after a moment.
        await page.WaitForTimeoutAsync(500);
        // Half a second covers about two samples at 0.2 seconds each; the reload asks for a page
        // drawn after they were taken.
        await page.ReloadAsync();
        Assert.Equal(4, await page.Locator("figure.chart svg").CountAsync());
        await NoSeriousProblemAsync(page, "console");
        await BrowserFixture.ShotAsync(page, "console-figures");

        await page.GetByRole(AriaRole.Link, new() { Name = "Configuration" }).ClickAsync();
        // Without Exact, a label matches on any part of its text, and a longer setting name
        // containing this one would make the locator ambiguous.
        await page.GetByLabel("level_clear_gold", new() { Exact = true }).FillAsync("37");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save settings" }).ClickAsync();
        // The confirmation must be on the page before the device reads, or the device could still
        // get the old value.
        await page.GetByText("Saved settings.").WaitForAsync();
        await NoSeriousProblemAsync(page, "console/config");
        await BrowserFixture.ShotAsync(page, "console-config");

        // Reads the settings through the game's own path rather than the admin API, so the saved
        // value is seen as a player's device gets it.
        using var device = new Device(fixture.Server.Address);
        await device.SignInAsync();
        var settings = await device.Database.ReadAsync("settings");
        Assert.Equal(37L, settings.Child("level_clear_gold").Value);
        Assert.Equal(initGold, settings.Child("init_gold").Value);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await page.WaitForURLAsync("**/console/sign-in");
        // Opening an inner page directly shows that the session has ended, not just that the
        // browser was sent elsewhere.
        await page.GotoAsync("console/config");
        Assert.EndsWith("/console/sign-in", page.Url, StringComparison.Ordinal);
    }

    [BrowserFact]
    public async Task A_score_removed_in_the_console_leaves_the_public_leaderboard()
    {
        using var player = await Player.CreateAsync(fixture.Server, "Removable");
        await ScoreAsync(player, 4321);
        var board = await fixture.PageAsync();
        // The score of 4321 is low: after the paging test has added its 30 high scores, this row
        // is no longer on the first page.
        await board.GotoAsync("leaderboard/" + Board + "?page=" + await PageOfAsync("Removable"));
        Assert.Equal(1, await board.GetByRole(AriaRole.Link, new() { Name = "Removable" }).CountAsync());

        var page = await SignedInAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "Players" }).ClickAsync();
        // A piece from the middle of Removable, so the search must match parts of a name and not
        // just its beginning.
        await page.GetByLabel("Id or name").FillAsync("emovab");
        await page.GetByRole(AriaRole.Button, new() { Name = "Find" }).ClickAsync();
        await BrowserFixture.ShotAsync(page, "console-players");
        await page.GetByRole(AriaRole.Link, new() { Name = "Removable" }).ClickAsync();
        await page.GetByText(player.DeviceId).WaitForAsync();
        await BrowserFixture.ShotAsync(page, "console-player");
        // A side trip to check the board's page; GoBackAsync then returns to the player's page,
        // where the remove button is pressed.
        await page.GotoAsync("console/boards?board=" + Board);
        await NoSeriousProblemAsync(page, "console/boards");
        await BrowserFixture.ShotAsync(page, "console-board");
        await page.GoBackAsync();
        // The score counts milliseconds: 4321 is 4 seconds and 321 thousandths, shown as 0:04.321.
        await page.GetByRole(AriaRole.Button, new() { Name = "Remove the score 0:04.321 on " + Board }).ClickAsync();
        await page.GetByText("The score is removed.").WaitForAsync();
        Assert.Equal(0, await page.GetByRole(AriaRole.Button, new() { Name = "Remove the score 0:04.321 on " + Board }).CountAsync());

        // The visitor's page was loaded before the removal, so it has to be read again.
        await board.ReloadAsync();
        Assert.Equal(0, await board.GetByRole(AriaRole.Link, new() { Name = "Removable" }).CountAsync());
        Assert.Equal(0L, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", player.AccountId));
    }

    [BrowserFact]
    public async Task A_visitor_pages_through_a_leaderboard_and_opens_a_player_and_a_run()
    {
        // Two digits keep the names distinct under partial matching: a link named Pager 2 would
        // also match Pager 20 to Pager 29.
        var pagers = await Task.WhenAll(Enumerable.Range(1, 30).Select(i => Player.CreateAsync(fixture.Server, "Pager " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture))));
        try
        {
            // Far above the other tests' scores, so the first 30 places are theirs, Pager 01 first.
            await Task.WhenAll(pagers.Select((p, i) => ScoreAsync(p, 80_000_000 - (i * 1000))));
            var page = await fixture.PageAsync();
            await page.GotoAsync("leaderboard/" + Board);
            // A locator is looked up anew at each use, so rows goes on working after the page has
            // changed.
            var rows = page.Locator("tbody tr");
            // A page holds 25 rows, so the 30 players fill the first and run on to the second.
            Assert.Equal(25, await rows.CountAsync());
            Assert.Contains("Pager 01", await rows.First.InnerTextAsync(), StringComparison.Ordinal);
            Assert.Equal(0, await page.GetByRole(AriaRole.Link, new() { Name = "Previous page" }).CountAsync());
            await BrowserFixture.ShotAsync(page, "public-leaderboard");

            await page.GetByRole(AriaRole.Link, new() { Name = "Next page" }).ClickAsync();
            await page.WaitForURLAsync("**page=2");
            // The first cell holds the place, which continues across pages: 25 rows on page one
            // make this 26.
            Assert.StartsWith("26", await rows.First.Locator("td").First.InnerTextAsync(), StringComparison.Ordinal);
            Assert.Contains("Pager 26", await rows.First.InnerTextAsync(), StringComparison.Ordinal);
            await page.GetByRole(AriaRole.Link, new() { Name = "Previous page" }).ClickAsync();
            // The link back to the first page carries no page parameter, so the wait is for an
            // address without one.
            await page.WaitForURLAsync(url => !url.Contains("page=", StringComparison.Ordinal));
            Assert.Contains("Pager 01", await rows.First.InnerTextAsync(), StringComparison.Ordinal);

            await page.GetByRole(AriaRole.Link, new() { Name = "Pager 02" }).ClickAsync();
            await page.GetByRole(AriaRole.Heading, new() { Name = "Pager 02" }).WaitForAsync();
            await BrowserFixture.ShotAsync(page, "public-player");
            await page.GoBackAsync();
            // Pager 02 has index 1 and so a score of 80,000,000 - 1,000 = 79,999,000 ms, which is
            // 22 hours, 13 minutes and 19 seconds.
            await page.GetByRole(AriaRole.Link, new() { Name = "22:13:19.000" }).ClickAsync();
            await page.GetByRole(AriaRole.Heading, new() { Name = "Run of Pager 02" }).WaitForAsync();
            await BrowserFixture.ShotAsync(page, "public-run");
        }
        finally
        {
            foreach (var p in pagers)
                p.Dispose();
        }
    }

    /// <summary>
    /// Runs the axe accessibility rules on the open page and fails on serious or critical findings;
    /// lesser ones pass. The path does not steer the check: it goes into the failure text with the
    /// rule and the HTML of the elements.
    /// </summary>
    private static async Task NoSeriousProblemAsync(IPage page, string path)
    {
        var result = await page.RunAxe();
        var serious = result.Violations.Where(v => v.Impact is "serious" or "critical").Select(v => path + ": " + v.Id + " " + v.Help + " (" + string.Join(", ", v.Nodes.Select(n => n.Html)) + ")");
        Assert.Empty(serious);
    }

    [BrowserFact]
    public async Task The_public_pages_have_no_serious_accessibility_problem_and_a_proven_run_downloads_its_replay()
    {
        const string eventBoard = "korvalis.leaderboard.event_level_leaderboard";
        using var player = await Player.CreateAsync(fixture.Server, "Axe");
        // The ticket is fetched for this player and board and put into the replay before posting.
        // The score is then worked out from the replay itself, so the two agree.
        byte[] replay = EventRun.Ticketed(EventRun.Of(0), await player.TicketAsync(eventBoard));
        long ms = EventRun.Score(replay);
        (await player.PostScoreAsync(eventBoard, ms, replay)).EnsureSuccessStatusCode();
        await player.Http.PutAsync("v1/achievements/korvalis.achievement.acquired_50_stars", null);
        // A run's address is made of its board, account and score, so ms must be the value that
        // was posted.
        string run = "runs/" + eventBoard + "/" + player.AccountId + "/" + ms;
        var page = await fixture.PageAsync(390, 844);
        // The unknown player comes last on purpose: the screenshot after the loop takes the page
        // that is still open.
        foreach (var path in new[] { "leaderboard", "leaderboard/" + Board, "players/" + player.AccountId, run, "players/nobody" })
        {
            await page.GotoAsync(path);
            await NoSeriousProblemAsync(page, path);
        }
        await BrowserFixture.ShotAsync(page, "public-not-found");
        await page.GotoAsync("players/" + player.AccountId);
        await BrowserFixture.ShotAsync(page, "public-player-proven");
        await page.GotoAsync(run);
        await BrowserFixture.ShotAsync(page, "public-run-proven");
        // Listening for the download begins before the click, so a fast one is not missed.
        var download = await page.RunAndWaitForDownloadAsync(() => page.GetByRole(AriaRole.Link, new() { Name = "Download the replay" }).ClickAsync());
        string file = Path.Combine(Path.GetTempPath(), "korvalis-download-" + Guid.NewGuid().ToString("N") + ".kvr");
        await download.SaveAsAsync(file);
        try
        {
            // The download must equal the posted replay byte for byte.
            Assert.Equal(replay, await File.ReadAllBytesAsync(file));
            Assert.EndsWith(".kvr", download.SuggestedFilename, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [BrowserFact]
    public async Task A_run_played_offline_shows_its_mark_beside_its_time_in_sight_at_a_phones_and_a_desktops_width()
    {
        const string eventBoard = "korvalis.leaderboard.event_level_leaderboard";
        using var player = await Player.CreateAsync(fixture.Server, "Traveller");
        using var homebody = await Player.CreateAsync(fixture.Server, "Homebody");
        byte[] replay = EventRun.Ticketed(EventRun.Of(7), await player.TicketAsync(eventBoard, offline: true));
        long ms = EventRun.Score(replay);
        (await player.PostScoreAsync(eventBoard, ms, replay)).EnsureSuccessStatusCode();
        // An online run on the same board is the counterexample: its row must carry no mark.
        byte[] online = EventRun.Ticketed(EventRun.Of(9), await homebody.TicketAsync(eventBoard));
        (await homebody.PostScoreAsync(eventBoard, EventRun.Score(online), online)).EnsureSuccessStatusCode();
        var pages = new[] { ("leaderboard", "public-leaderboard-offline"), ("players/" + player.AccountId, "public-player-offline"), ("runs/" + eventBoard + "/" + player.AccountId + "/" + ms, "public-run-offline") };
        foreach (var (width, height) in new[] { (390, 844), (1280, 900) })
        {
            var page = await fixture.PageAsync(width, height);
            foreach (var (path, shot) in pages)
            {
                await page.GotoAsync(path);
                // The leaderboard lists several runs, so the search is narrowed to the Traveller's
                // row. On the other two pages the mark must be the sole one, since reading the
                // text of several matches throws.
                var mark = path == "leaderboard" ? page.Locator("tbody tr", new() { HasText = "Traveller" }).Locator(".mark") : page.Locator(".mark");
                Assert.Equal("offline", await mark.InnerTextAsync());
                if (path == "leaderboard")
                    Assert.Equal(0, await page.Locator("tbody tr", new() { HasText = "Homebody" }).Locator(".mark").CountAsync());
                var box = (await mark.BoundingBoxAsync())!;
                // The whole mark must lie between the left and right edges: at 390 px, one from
                // 350 with a width of 36 ends at 386 and passes, while a width of 50 would end at
                // 400 and fail.
                Assert.True(box.X >= 0 && box.X + box.Width <= width, path + ": the mark is out of sight at " + width + " px (" + box.X + " to " + (box.X + box.Width) + ")");
                await NoSeriousProblemAsync(page, path);
                // ShotAsync sets the phone's and the desktop's width by itself, so one call per
                // page, in the wider pass, is enough.
                if (width > 390)
                    await BrowserFixture.ShotAsync(page, shot);
            }
        }
    }

    // The leaderboard's page that lists a name, read as a visitor would.
    private async Task<int> PageOfAsync(string name)
    {
        using var http = fixture.Server.Client();
        for (int page = 1; page < 20; page++)
        {
            string html = await http.GetStringAsync("leaderboard/" + Board + "?page=" + page);
            // The brackets demand the whole text of an element, so a longer name that contains
            // this one does not count.
            if (html.Contains(">" + name + "<", StringComparison.Ordinal))
                return page;
        }
        // After 19 pages without the name the first page is returned, and the caller's own check
        // for the link then fails.
        return 1;
    }
}
