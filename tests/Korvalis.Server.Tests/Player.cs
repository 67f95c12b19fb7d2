/*
 * Gives tests a signed-in HTTP client for one device. CreateAsync and JoinAsync obtain a
 * credential in different ways, then both hand it with their client to SignInAsync, which opens a
 * session and puts its token on the client's default headers. Requests sent later through Http
 * therefore carry the token without further work. PostScoreAsync and WriteAsync return the raw
 * response so that a test can check refusals, while the helpers that return a value fail at once
 * on an unexpected status.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

/// <summary>One device of a player talking to the server straight over HTTP.</summary>
public sealed class Player : IDisposable
{
    /// <summary>
    /// Private, so a Player comes only from SignInAsync, with the token already set. It takes over
    /// the client, which Dispose closes.
    /// </summary>
    private Player(HttpClient http, string accountId, string deviceId, string secret)
    {
        Http = http;
        AccountId = accountId;
        DeviceId = deviceId;
        Secret = secret;
    }

    public HttpClient Http { get; }

    public string AccountId { get; }

    public string DeviceId { get; }

    public string Secret { get; }

    /// <summary>
    /// A path below the tree root: account "abc" gives "users/abc", and writing to Record + "/gold"
    /// puts to v1/tree/users/abc/gold.
    /// </summary>
    public string Record => "users/" + AccountId;

    /// <summary>A new account with this device, signed in.</summary>
    public static async Task<Player> CreateAsync(RunningServer server, string name = "Ada")
    {
        var http = server.Client();
        var answer = await http.PostAsJsonAsync("v1/accounts", new { displayName = name });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return await SignInAsync(http, await answer.Content.ReadFromJsonAsync<JsonObject>());
    }

    /// <summary>A second device joining an account with a link code, signed in.</summary>
    public static async Task<Player> JoinAsync(RunningServer server, string code)
    {
        var http = server.Client();
        var answer = await http.PostAsJsonAsync("v1/devices", new { code });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return await SignInAsync(http, await answer.Content.ReadFromJsonAsync<JsonObject>());
    }

    /// <summary>
    /// The returned code is what JoinAsync takes to add another device to this account.
    /// </summary>
    public async Task<string> LinkCodeAsync()
    {
        var answer = await Http.PostAsync("v1/link-codes", null);
        answer.EnsureSuccessStatusCode();
        return (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["code"]!;
    }

    /// <summary>A run ticket for a run on a proven board.</summary>
    public async Task<string> TicketAsync(string board, bool offline = false)
    {
        var answer = await Http.PostAsJsonAsync("v1/run-tickets", new { board, offline });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["ticket"]!;
    }

    /// <summary>Posts a score with its replay, with a write id when given.</summary>
    public Task<HttpResponseMessage> PostScoreAsync(string board, long score, byte[] replay, string? writeId = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores/" + board) { Content = JsonContent.Create(new { score, replay = Convert.ToBase64String(replay) }) };
        // A caller that resends a score under the same id gets it answered as already applied;
        // without an id the header is left out.
        if (writeId is not null)
            request.Headers.Add("Write-Id", writeId);
        return Http.SendAsync(request);
    }

    /// <summary>
    /// Gives null when the answer's value is JSON null or absent, and throws on a status outside
    /// the 2xx range.
    /// </summary>
    public async Task<JsonNode?> ReadAsync(string path)
    {
        var answer = await Http.GetAsync("v1/tree/" + path);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonObject>())!["value"];
    }

    /// <summary>
    /// Both values are pasted into the body as raw JSON, so text must bring its own quotes. "5"
    /// alone gives {"value":5}; with a startJson of "3" it gives {"value":5,"start":3}.
    /// </summary>
    public Task<HttpResponseMessage> WriteAsync(string path, string valueJson, string? startJson = null, string? writeId = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, "v1/tree/" + path)
        {
            Content = new StringContent("{\"value\":" + valueJson + (startJson is null ? "" : ",\"start\":" + startJson) + "}", Encoding.UTF8, "application/json"),
        };
        if (writeId is not null)
            request.Headers.Add("Write-Id", writeId);
        return Http.SendAsync(request);
    }

    public void Dispose() => Http.Dispose();

    private static async Task<Player> SignInAsync(HttpClient http, JsonObject? credential)
    {
        string accountId = (string)credential!["accountId"]!;
        string deviceId = (string)credential["deviceId"]!;
        string secret = (string)credential["deviceSecret"]!;
        var session = await http.PostAsJsonAsync("v1/sessions", new { deviceId, deviceSecret = secret });
        session.EnsureSuccessStatusCode();
        var token = (string)(await session.Content.ReadFromJsonAsync<JsonObject>())!["token"]!;
        // Set only once the session exists, so the account, device and session requests go out
        // without a token. Another client must copy this header to act as the same player.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return new Player(http, accountId, deviceId, secret);
    }
}
