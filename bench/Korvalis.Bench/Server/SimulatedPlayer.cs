/*
 * Plays one scripted client against the server and records how long its requests take. PlayAsync
 * sends the requests strictly one after another, because the account's answer supplies the sign-in
 * body and the sign-in supplies the token for the rest. All of them go through SendAsync, which
 * times each attempt, retries temporary failures and throws on a refusal. The routes are relative,
 * so the HttpClient needs a base address.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Bench.Server;

/// <summary>
/// One simulated player: creates an account, signs in, reads the configuration and its record,
/// then plays: each clear writes a "clearlevel" child and the gold it earned (a change from the
/// gold it started from), and some clears submit an event score. Each request is timed; a
/// request that fails is sent again with the same write id, as the game's queue does.
/// </summary>
internal sealed class SimulatedPlayer(HttpClient http, int clears, int scoreEvery)
{
    /// <summary>
    /// With 8 attempts there are 7 pauses of 50, 100, up to 350 ms: 1.4 s of waiting in all before
    /// a request is given up.
    /// </summary>
    private const int Attempts = 8;

    /// <summary>
    /// Milliseconds per attempt, not per request: a request that succeeds on its third try adds
    /// three entries.
    /// </summary>
    public List<double> Latencies { get; } = [];

    /// <summary>
    /// Counts failed attempts that may be retried, including the last one; a refusal throws before
    /// it is counted.
    /// </summary>
    public int Failures { get; private set; }

    public string AccountId { get; private set; } = "";

    public async Task PlayAsync()
    {
        var credential = await SendAsync(HttpMethod.Post, "v1/accounts", "{\"displayName\":\"bench\"}", null, null);
        AccountId = (string)credential!["accountId"]!;
        string body = "{\"deviceId\":\"" + (string)credential["deviceId"]! + "\",\"deviceSecret\":\"" + (string)credential["deviceSecret"]! + "\"}";
        string token = (string)(await SendAsync(HttpMethod.Post, "v1/sessions", body, null, null))!["token"]!;
        await SendAsync(HttpMethod.Get, "v1/tree/settings", null, null, token);
        string record = "v1/tree/users/" + AccountId;
        await SendAsync(HttpMethod.Get, record, null, null, token);
        for (int level = 1; level <= clears; level++)
        {
            string n = level.ToString(CultureInfo.InvariantCulture);
            await SendAsync(HttpMethod.Put, record + "/clearlevel/" + n, "{\"value\":3}", "c" + n, token);
            // The balance grows by 10 per level, so level 3 sends value 30 with start 20, matching
            // what level 2 wrote.
            string gold = "{\"value\":" + (level * 10).ToString(CultureInfo.InvariantCulture) + ",\"start\":" + ((level - 1) * 10).ToString(CultureInfo.InvariantCulture) + "}";
            await SendAsync(HttpMethod.Put, record + "/gold", gold, "g" + n, token);
            // With scoreEvery 5 and 12 clears, levels 5 and 10 submit 30005 and 30010. scoreEvery
            // must not be 0, since the remainder would throw.
            if (level % scoreEvery == 0)
                await SendAsync(HttpMethod.Post, "v1/scores/event_board", "{\"score\":" + (30_000 + level).ToString(CultureInfo.InvariantCulture) + "}", "s" + n, token);
        }
    }

    private async Task<JsonNode?> SendAsync(HttpMethod method, string route, string? body, string? writeId, string? token)
    {
        for (int attempt = 1; ; attempt++)
        {
            // Built anew for each attempt, because HttpClient refuses to send the same message
            // twice. The write id stays the same across attempts.
            using var request = new HttpRequestMessage(method, route);
            if (body is not null)
                request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            if (writeId is not null)
                request.Headers.Add("Write-Id", writeId);
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            long started = Stopwatch.GetTimestamp();
            try
            {
                using var response = await http.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                // Taken after the body is read, so the time covers the whole answer.
                Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (response.IsSuccessStatusCode)
                    return text.Length == 0 ? null : JsonNode.Parse(text);
                // Statuses under 500 other than 429 are final, as sending the same request again
                // would not help. The exception passes the filter below and ends the run; 429 and
                // 5xx fall through to the retry.
                if ((int)response.StatusCode < 500 && response.StatusCode != HttpStatusCode.TooManyRequests)
                    throw new InvalidOperationException(method + " " + route + " was refused: " + (int)response.StatusCode + " " + text);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            Failures++;
            if (attempt == Attempts)
                throw new InvalidOperationException(method + " " + route + " failed " + Attempts + " times.");
            await Task.Delay(50 * attempt);
        }
    }
}
