/*
 * Plays one proven score against the server over HTTP and keeps the outcome. PlayAsync makes four
 * calls in a fixed order, since each needs something from the one before: the credential opens a
 * session, the session's token gets a ticket, and the ticket goes into the replay sent with the
 * score. SendAsync carries all four and holds the resend loop. The results are to be read once
 * PlayAsync's task has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Bench.Server;

/// <summary>
/// One simulated player posting one proven event score: an account, a session and a run ticket,
/// then the score with its replay (carrying the ticket), sent again after each "try again" (429
/// or 503, after its Retry-After) as the game's queue does, until it is proven. Its latency is
/// the time from the first send of the score to its answer.
/// </summary>
internal sealed class ProvenScorer(HttpClient http, string board, Func<string, byte[]> replayWithTicket)
{
    /// <summary>
    /// At the default pause of 200 ms this is about 80 s of waiting; a Retry-After changes that.
    /// </summary>
    private const int Attempts = 400;

    public double Milliseconds { get; private set; }

    /// <summary>Answers that said "try again".</summary>
    public int TryAgain { get; private set; }

    /// <summary>
    /// Needs both "proven" and "applied" to be true in the answer; a refused score gives a null
    /// answer and leaves this false.
    /// </summary>
    public bool Proven { get; private set; }

    public string? Refusal { get; private set; }

    public async Task PlayAsync()
    {
        var credential = await SendAsync(HttpMethod.Post, "v1/accounts", "{\"displayName\":\"bench\"}", null);
        string body = "{\"deviceId\":\"" + (string)credential!["deviceId"]! + "\",\"deviceSecret\":\"" + (string)credential["deviceSecret"]! + "\"}";
        string token = (string)(await SendAsync(HttpMethod.Post, "v1/sessions", body, null))!["token"]!;
        string ticket = (string)(await SendAsync(HttpMethod.Post, "v1/run-tickets", "{\"board\":\"" + board + "\"}", token))!["ticket"]!;
        byte[] replay = replayWithTicket(ticket);
        // The score is decoded from the very bytes that are sent, so the number and the replay
        // agree.
        long score = Korvalis.Replays.ReplayFile.Decode(replay, out _)!.Result.PlayTimeMs;
        string scoreBody = "{\"score\":" + score.ToString(CultureInfo.InvariantCulture) + ",\"replay\":\"" + Convert.ToBase64String(replay) + "\"}";
        // The clock starts after the setup calls and the encoding, and it runs on through the
        // pauses between resends.
        long started = Stopwatch.GetTimestamp();
        var answer = await SendAsync(HttpMethod.Post, "v1/scores/" + board, scoreBody, token, countWaits: true);
        Milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Proven = answer?["proven"]?.GetValue<bool>() == true && answer["applied"]?.GetValue<bool>() == true;
    }

    private async Task<JsonNode?> SendAsync(HttpMethod method, string route, string body, string? token, bool countWaits = false)
    {
        // Made once, outside the loop, so that a resend carries the same id as the first send.
        string writeId = Guid.NewGuid().ToString("N");
        for (int attempt = 1; ; attempt++)
        {
            // HttpClient refuses to send the same message twice, so each attempt builds its own.
            using var request = new HttpRequestMessage(method, route) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Add("Write-Id", writeId);
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            TimeSpan pause = TimeSpan.FromMilliseconds(200);
            try
            {
                using var response = await http.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                if (response.IsSuccessStatusCode)
                    return text.Length == 0 ? null : JsonNode.Parse(text);
                // Final answers: a 400 ends here, while 429, 500 and 503 go round again.
                if ((int)response.StatusCode < 500 && response.StatusCode != HttpStatusCode.TooManyRequests)
                {
                    Refusal = (int)response.StatusCode + " " + text;
                    return null;
                }
                if (countWaits)
                    TryAgain++;
                // Only a Retry-After in seconds is used; one given as a date leaves the 200 ms.
                if (response.Headers.RetryAfter?.Delta is { } after)
                    pause = after;
            }
            catch (HttpRequestException)
            {
            }
            if (attempt == Attempts)
                throw new InvalidOperationException(method + " " + route + " failed " + Attempts + " times.");
            await Task.Delay(pause);
        }
    }
}
