/*
 * Checks the console's rules at the level of single HTTP answers, with redirects not followed, so
 * that a status code tells success (a redirect) from refusal. ConsoleClient carries the cookies
 * and the form token of the page it read last, which makes the order of calls matter: sign in,
 * read a page of the session, then post. Several tests send all their requests first and assert
 * afterwards, and what was or was not written is confirmed in the database or through the admin
 * API. The lockout test runs a server of its own, because the clock is given at the start.
 */
using System.Net;
using System.Net.Http.Json;

namespace Korvalis.Server.Tests.Web;

/// <summary>The console over plain HTTP: its session, its forms' tokens, its lockout and its checks of values.</summary>
public sealed class ConsoleTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Gives 1 when the player is banned and 0 when not, as the id picks out the account.
    /// </summary>
    private Task<long> BannedAsync(Player player) =>
        fixture.Database.CountAsync("SELECT count(*) FROM accounts WHERE id = $1 AND banned_at IS NOT NULL", player.AccountId);

    [Fact]
    public async Task The_console_refuses_a_request_without_its_session_or_without_its_form_token_and_changes_nothing()
    {
        using var victim = await Player.CreateAsync(fixture.Server, "Victim");
        string ban = "console/players/" + victim.AccountId + "/ban";
        using var stranger = new ConsoleClient(fixture.Server);
        // This read also leaves a token in the stranger's client, which the forged posts below
        // use.
        var (_, signInPage) = await stranger.GetAsync("console/sign-in");
        var read = await stranger.Http.GetAsync("console/players/" + victim.AccountId);
        // This client serves the admin API and follows redirects, so its final address shows
        // whether it was let into the console.
        var withKeyHeader = await Operator.Client(fixture.Server).GetAsync("console");
        // A token from the sign-in page is a real token, but of no session.
        var noSession = await stranger.PostAsync(ban, new() { ["reason"] = "forged" });

        using var operatorClient = new ConsoleClient(fixture.Server);
        var signIn = await operatorClient.SignInAsync();
        // Replaces the token of the sign-in page, which belongs to no session, with one that the
        // signed-in session can use.
        await operatorClient.GetAsync("console/players/" + victim.AccountId);
        var noToken = await operatorClient.PostAsync(ban, new() { ["reason"] = "forged" }, withToken: false);
        // Posted through Http directly, because PostAsync would overwrite the stranger's token
        // with the client's own.
        var othersToken = await operatorClient.Http.PostAsync(ban, new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = stranger.Token!, ["reason"] = "forged" }));
        // The fields f0 to f1999 are sent with a valid token, so the size of the form is what sets
        // this post apart from an ordinary wrong sign-in.
        var flood = await stranger.PostAsync("console/sign-in", Enumerable.Range(0, 2000).ToDictionary(i => "f" + i, _ => "1"));
        // Counted between the forged posts and the real one: 0 here and 1 at the end show that the
        // forged posts changed nothing and that the same address works with session and token.
        long bannedBefore = await BannedAsync(victim);
        var done = await operatorClient.PostAsync(ban, new() { ["reason"] = "real" });

        Assert.Contains("type=\"password\"", signInPage, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Redirect, read.StatusCode);
        Assert.Equal("/console/sign-in", read.Headers.Location!.OriginalString);
        Assert.EndsWith("/console/sign-in", withKeyHeader.RequestMessage!.RequestUri!.AbsolutePath, StringComparison.Ordinal);
        // The two refusals differ: a missing session gives 401, while a session with a missing or
        // foreign token gives 400.
        Assert.Equal(HttpStatusCode.Unauthorized, noSession.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, noToken.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, othersToken.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, flood.StatusCode);
        Assert.Equal(0, bannedBefore);
        Assert.Equal(HttpStatusCode.Redirect, done.StatusCode);
        Assert.Equal(1, await BannedAsync(victim));
    }

    [Fact]
    public async Task Repeated_wrong_keys_lock_the_address_out_even_for_the_right_key_until_the_lockout_ends()
    {
        // The test moves this clock by hand, so a lockout of many minutes passes at once.
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(fixture.Database, clock);
        using var client = new ConsoleClient(server);
        var wrong = new List<HttpStatusCode>();
        // The wrong keys end in 0 to 4 in place of the last letter, so they have the same length
        // as the right one.
        for (int i = 0; i < 5; i++)
            wrong.Add((await client.SignInAsync("operator-key-for-test" + i)).StatusCode);
        var rightWhileLocked = await client.SignInAsync();
        clock.Advance(TimeSpan.FromMinutes(14));
        var stillLocked = await client.SignInAsync();
        // The clock now stands 16 minutes after the lockout, against 14 at the previous try. The
        // lockout must end between the two, and the tries made during it must not push its end
        // past 16 minutes.
        clock.Advance(TimeSpan.FromMinutes(2));
        var after = await client.SignInAsync();

        // The fifth wrong key is itself answered with 429: four refusals come before the lock.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 4), HttpStatusCode.TooManyRequests], wrong);
        Assert.Equal(HttpStatusCode.TooManyRequests, rightWhileLocked.StatusCode);
        Assert.Contains("Too many wrong keys", await rightWhileLocked.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Other cookies may be set on the refusal, but not the session's. When the header is
        // missing altogether, the first half is false and the check passes.
        Assert.False(rightWhileLocked.Headers.TryGetValues("Set-Cookie", out var set) && set.Any(c => c.StartsWith("korvalis_console=", StringComparison.Ordinal)));
        Assert.Equal(HttpStatusCode.TooManyRequests, stillLocked.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        Assert.Contains(server.Log.Lines, l => l.Contains("repeated wrong operator keys", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_session_cookie_is_HttpOnly_and_SameSite_and_Secure_when_a_local_proxy_says_the_request_came_over_TLS()
    {
        // Cookies are carried by hand here, to read the Set-Cookie lines as the server wrote them.
        async Task<string> SessionCookieAsync(bool overTls)
        {
            using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = fixture.Server.Address };
            // Stands in for a proxy on the same machine that took the request over TLS and passed
            // it on as plain HTTP.
            if (overTls)
                http.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");
            var page = await http.GetAsync("console/sign-in");
            string token = System.Text.RegularExpressions.Regex.Match(await page.Content.ReadAsStringAsync(), "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;
            var post = new HttpRequestMessage(HttpMethod.Post, "console/sign-in")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = token, ["key"] = RunningServer.OperatorKey }),
            };
            // A browser returns a cookie's name and value without its attributes, so each line is
            // cut at the first semicolon: a=b; path=/console becomes a=b. The form's token is
            // checked together with its cookie, so the post needs them both.
            post.Headers.Add("Cookie", string.Join("; ", page.Headers.GetValues("Set-Cookie").Select(c => c.Split(';')[0])));
            var answer = await http.SendAsync(post);
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            // Single also fails when the session cookie is set twice. Lower case makes the
            // attribute checks independent of how the server spells them, but spoils the value for
            // further requests.
            return answer.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("korvalis_console=", StringComparison.Ordinal)).ToLowerInvariant();
        }

        string overHttp = await SessionCookieAsync(overTls: false);
        string overTls = await SessionCookieAsync(overTls: true);

        Assert.All(new[] { overHttp, overTls }, c =>
        {
            Assert.Contains("httponly", c, StringComparison.Ordinal);
            Assert.Contains("samesite=strict", c, StringComparison.Ordinal);
            Assert.Contains("path=/console", c, StringComparison.Ordinal);
        });
        // Browsers do not return a Secure cookie over plain HTTP to an ordinary host, so the
        // attribute has to follow the scheme of the request.
        Assert.DoesNotContain("secure", overHttp, StringComparison.Ordinal);
        Assert.Contains("secure", overTls, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_console_session_and_its_forms_hold_on_another_copy_of_the_server_whose_keys_are_stored_sealed()
    {
        using var victim = await Player.CreateAsync(fixture.Server, "Copied");
        // A second server over the same database; RunningServer gives both the same session key.
        await using var other = await RunningServer.StartAsync(fixture.Database);
        using var client = new ConsoleClient(fixture.Server);
        await client.SignInAsync();
        await client.GetAsync("console/players/" + victim.AccountId);
        // The cookie container is shared. Cookies are matched by host and path and not by port, so
        // those set by the first server are sent to the second as well.
        using var second = new HttpClient(new HttpClientHandler { CookieContainer = client.Cookies, AllowAutoRedirect = false }) { BaseAddress = other.Address };
        var read = await second.GetAsync("console/players/" + victim.AccountId);
        // The token comes from a page of the first server, and the second must accept it. The form
        // has no reason, so a ban does not require one.
        var ban = await second.PostAsync("console/players/" + victim.AccountId + "/ban", new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = client.Token! }));

        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, ban.StatusCode);
        Assert.Equal(1, await BannedAsync(victim));
        // Makes the next check meaningful, since a count of 0 bad rows would also hold for an
        // empty table.
        Assert.True(await fixture.Database.CountAsync("SELECT count(*) FROM protection_keys") >= 1);
        // Counts keys that are stored in the open or lack the sealed element; a single one fails
        // the test.
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM protection_keys WHERE xml LIKE '%masterKey%' OR xml NOT LIKE '%sealedKey%'"));
    }

    [Fact]
    public async Task The_console_board_lists_banned_players_too_removes_a_score_and_starts_the_next_season_only_when_asked_plainly()
    {
        using var admin = Operator.Client(fixture.Server);
        using var hidden = await Player.CreateAsync(fixture.Server, "Hidden");
        using var other = await Player.CreateAsync(fixture.Server, "Other");
        (await hidden.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 55_555 })).EnsureSuccessStatusCode();
        (await other.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 44_444 })).EnsureSuccessStatusCode();
        (await admin.PostAsync("v1/admin/players/" + hidden.AccountId + "/ban", null)).EnsureSuccessStatusCode();
        using var client = new ConsoleClient(fixture.Server);
        await client.SignInAsync();
        string board = "console/boards?board=" + RunningServer.PlainBoard;
        // Besides listing the scores, this read fetches the token that the following posts send.
        var (_, listed) = await client.GetAsync(board);
        // The back field decides where the answer leads: with board, the redirect goes to the
        // board's page, as checked below.
        var removed = await client.PostAsync("console/players/" + other.AccountId + "/scores/remove", new() { ["board"] = RunningServer.PlainBoard, ["score"] = "44444", ["back"] = "board" });
        // Sent without the confirm field, as a form with its box left unticked would be. It must
        // be refused with 400 and leave no season row.
        var unticked = await client.PostAsync("console/boards/" + RunningServer.PlainBoard + "/seasons", []);
        long seasonsBefore = await fixture.Database.CountAsync("SELECT count(*) FROM board_seasons WHERE board_id = $1", RunningServer.PlainBoard);
        var started = await client.PostAsync("console/boards/" + RunningServer.PlainBoard + "/seasons", new() { ["confirm"] = "yes" });
        // The client follows no redirects, so the page with the message is fetched from the
        // Location header by hand.
        var (_, after) = await client.GetAsync(started.Headers.Location!.OriginalString);

        Assert.Contains(">Hidden<", listed, StringComparison.Ordinal);
        Assert.Contains(">Other<", listed, StringComparison.Ordinal);
        Assert.StartsWith("/console/boards?board=" + RunningServer.PlainBoard, removed.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.Equal(0, await fixture.Database.CountAsync("SELECT count(*) FROM scores WHERE account_id = $1", other.AccountId));
        Assert.Equal(HttpStatusCode.BadRequest, unticked.StatusCode);
        // A board still in its first season has no row here, which is why the first confirmed
        // start announces season 2.
        Assert.Equal(0, seasonsBefore);
        Assert.Contains("Season 2 has begun.", after, StringComparison.Ordinal);
        Assert.Contains("No scores in this season.", after, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three rows go through the form of known settings and the last three through the
    /// form that takes any path. Both must refuse a bad value with 422 and a reason, whether the
    /// fault lies in its range, its type, its path or its JSON.
    /// </summary>
    [Theory]
    [InlineData("console/config/settings", "settings/level_clear_gold", "-5", "takes a whole number from")]
    [InlineData("console/config/settings", "settings/level_clear_gold", "lots", "takes a whole number like its shipped default")]
    [InlineData("console/config/settings", "settings/unknown_key", "5", "is not a value of settings now")]
    [InlineData("console/config/set", "users/someone/gold", "5", "is part of the players' cloud profiles")]
    [InlineData("console/config/set", "settings/no_such_setting", "5", "has no shipped default")]
    [InlineData("console/config/set", "settings/level_clear_gold", "{\"not\": ", "is not JSON")]
    public async Task A_value_the_admin_command_would_refuse_is_refused_with_its_reason_and_nothing_is_written(string route, string path, string value, string reason)
    {
        using var admin = Operator.Client(fixture.Server);
        // A known value of 10 is set first, so that reading 10 at the end proves the refused post
        // wrote nothing.
        await Operator.SetAsync(admin, "settings/level_clear_gold", "10");
        using var client = new ConsoleClient(fixture.Server);
        await client.SignInAsync();
        await client.GetAsync("console/config");
        // The two forms name their fields differently. The one ending in /set sends
        // path=users/someone/gold and value=5; the other uses the path as the field's name, as in
        // settings/level_clear_gold=-5.
        var fields = route.EndsWith("/set", StringComparison.Ordinal) ? new Dictionary<string, string> { ["path"] = path, ["value"] = value } : new() { [path] = value };
        var answer = await client.PostAsync(route, fields);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        // The page encodes characters such as the apostrophe in players' cloud profiles, so the
        // text is decoded before the search.
        Assert.Contains(reason, WebUtility.HtmlDecode(await answer.Content.ReadAsStringAsync()), StringComparison.Ordinal);
        Assert.Equal(10L, (long)(await Operator.GetAsync(admin, "settings/level_clear_gold"))!);
        Assert.Null(await Operator.GetAsync(admin, "users/someone"));
    }
}
