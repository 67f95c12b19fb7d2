using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

/// <summary>Link codes cannot be guessed: each code, each account and each address takes a few wrong guesses, counted in the database for every copy of the server.</summary>
public sealed class LinkCodeGuessingTests
{
    private static Task<HttpResponseMessage> JoinAsync(HttpClient http, string code) => http.PostAsJsonAsync("v1/devices", new { code });

    /// <summary>The code with its last character changed: a guess that names the code but has its secret wrong.</summary>
    private static string Near(string code) => code[..^1] + (code[^1] == 'A' ? 'B' : 'A');

    [Fact]
    public async Task A_code_guessed_wrong_five_times_is_void_and_the_right_code_then_joins_nothing()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var server = await RunningServer.StartAsync(database);
        using var owner = await Player.CreateAsync(server);
        using var http = server.Client();
        string code = await owner.LinkCodeAsync();

        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Forbidden, (await JoinAsync(http, Near(code))).StatusCode);
        var right = await JoinAsync(http, code);

        Assert.Equal(HttpStatusCode.Forbidden, right.StatusCode);
        Assert.Equal(1, await database.CountAsync("SELECT count(*) FROM devices"));
        // A new code works: the void one held nothing up.
        using var joined = await Player.JoinAsync(server, await owner.LinkCodeAsync());
        Assert.Equal(owner.AccountId, joined.AccountId);
    }

    [Fact]
    public async Task Guesses_from_one_address_are_counted_across_two_copies_and_a_session_token_does_not_lift_the_limit()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The copies' own request limits are set high, so only the count kept in the database can stop the guesses.
        string[] settings = ["--Korvalis:LinkGuessesPerAddress=6", "--Korvalis:AnonymousRequestsPerMinute=1000", "--Korvalis:PlayerRequestsPerSecond=1000"];
        await using var first = await RunningServer.StartAsync(database, settings: settings);
        await using var second = await RunningServer.StartAsync(database, settings: settings);
        using var owner = await Player.CreateAsync(first);
        using var guesser = await Player.CreateAsync(second);
        string code = await owner.LinkCodeAsync();

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
        {
            // Random codes, sent alternately to each copy by a signed-in player.
            string guess = "ZZZZZ" + i.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(5, '2').Replace('0', 'Q').Replace('1', 'R');
            answers.Add((await JoinAsync(i % 2 == 0 ? first.Client() : guesser.Http, guess)).StatusCode);
        }
        var limited = await JoinAsync(first.Client(), code);
        var alsoLimited = await JoinAsync(guesser.Http, code);

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Forbidden, a));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, alsoLimited.StatusCode);
        Assert.Equal("Too many wrong link codes came from this address; try again in an hour.", (string)(await limited.Content.ReadFromJsonAsync<JsonObject>())!["error"]!);
        Assert.Equal(2, await database.CountAsync("SELECT count(*) FROM devices"));
    }

    [Fact]
    public async Task A_signed_in_caller_is_held_to_the_anonymous_rate_on_the_routes_that_start_a_session()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var server = await RunningServer.StartAsync(database, settings: ["--Korvalis:AnonymousRequestsPerMinute=8"]);
        using var player = await Player.CreateAsync(server);

        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
            answers.Add((await JoinAsync(player.Http, "ABCDEFGHJK")).StatusCode);

        // Creating the account and signing in took two of the address's eight.
        Assert.Equal(6, answers.Count(a => a == HttpStatusCode.Forbidden));
        Assert.Equal(2, answers.Count(a => a == HttpStatusCode.TooManyRequests));
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("v1/me")).StatusCode);
    }

    [Fact]
    public async Task An_account_whose_codes_were_guessed_at_too_often_joins_no_device_for_the_hour()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(database, clock, settings: ["--Korvalis:LinkGuessesPerAccount=6", "--Korvalis:SessionMinutes=120"]);
        using var owner = await Player.CreateAsync(server);
        using var http = server.Client();

        // Two codes, each guessed at three times: the account's six for the hour.
        for (int c = 0; c < 2; c++)
        {
            string guessed = await owner.LinkCodeAsync();
            for (int i = 0; i < 3; i++)
                await JoinAsync(http, Near(guessed));
        }
        var refused = await JoinAsync(http, await owner.LinkCodeAsync());
        clock.Advance(TimeSpan.FromMinutes(61));
        using var joined = await Player.JoinAsync(server, await owner.LinkCodeAsync());

        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.Equal(owner.AccountId, joined.AccountId);
    }
}
