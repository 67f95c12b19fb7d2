using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Engine.Logging;

namespace Korvalis.Platform.Remote;

/// <summary>
/// The game's line to the game server: the device credential in the data folder (created on
/// first need: a new account, or joining one with <see cref="LinkCode"/>; never while the file
/// is there but cannot be read), the session token it
/// is traded for, and requests with a timeout and retries with a doubling delay. A request
/// that times out, cannot connect, or gets a 5xx or 429 answer is tried again; any other answer
/// is returned as it is. Safe from any thread.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    private readonly HttpClient m_Http;
    private readonly string m_DataDir;
    private readonly string m_DisplayName;
    private readonly SemaphoreSlim m_SignIn = new(1, 1);
    private volatile DeviceCredential? m_Credential;
    private volatile Session? m_Session;

    public ServerConnection(Uri serverUrl, string dataDir, string displayName, ServerRetry? retry = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(serverUrl);
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Retry = retry ?? new ServerRetry();
        var baseUrl = serverUrl.AbsoluteUri.EndsWith('/') ? serverUrl : new Uri(serverUrl.AbsoluteUri + "/");
        m_Http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { BaseAddress = baseUrl, Timeout = Timeout.InfiniteTimeSpan };
        m_DataDir = dataDir;
        m_DisplayName = PlainName(displayName);
        try
        {
            m_Credential = DeviceCredentialFile.Load(dataDir);
        }
        catch (IOException e)
        {
            Log.Warning("The device credential cannot be read; the device signs in once it can. " + e.Message);
        }
    }

    public ServerRetry Retry { get; }

    /// <summary>The device's credential, once it has one.</summary>
    public DeviceCredential? Credential => m_Credential;

    /// <summary>A link code from another device: a device without a credential joins that device's account instead of making one.</summary>
    public string? LinkCode { get; set; }

    /// <summary>The device's credential, asking the server for one when the device has none yet.</summary>
    public async Task<DeviceCredential> EnsureCredentialAsync(CancellationToken cancellation = default)
    {
        if (m_Credential is { } known)
            return known;
        await m_SignIn.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            if (m_Credential is { } raced)
                return raced;
            // The file is read again before an account is made: it may be readable by now, or
            // another copy of the game in the same data folder may have just made it. One that
            // still cannot be read stops here, so the device is not given a second account.
            if (DeviceCredentialFile.Load(m_DataDir) is { } stored)
                return m_Credential = stored;
            if (LinkCode is { Length: > 0 } code)
            {
                var joined = await SendOnceAsync(HttpMethod.Post, "v1/devices", Json(new JsonObject { ["code"] = code }), null, null, cancellation).ConfigureAwait(false);
                if (joined.Status != (int)HttpStatusCode.Forbidden)
                    return TakeCredential(joined, code);
                // A mistyped or spent code must not leave the device without any account: it gets
                // one of its own, and a right code given later joins the other account then.
                Log.Warning("The link code was refused (unknown, used or expired); this device gets an account of its own.");
                LinkCode = null;
            }
            var created = await SendOnceAsync(HttpMethod.Post, "v1/accounts", Json(new JsonObject { ["displayName"] = m_DisplayName }), null, null, cancellation).ConfigureAwait(false);
            return TakeCredential(created, null);
        }
        finally
        {
            m_SignIn.Release();
        }
    }

    /// <summary>Joins this device to another device's account with its link code, in place of the account it had.</summary>
    public async Task<DeviceCredential> JoinAsync(string code, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        await m_SignIn.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            var answer = await SendOnceAsync(HttpMethod.Post, "v1/devices", Json(new JsonObject { ["code"] = code }), null, null, cancellation).ConfigureAwait(false);
            return TakeCredential(answer, code);
        }
        finally
        {
            m_SignIn.Release();
        }
    }

    /// <summary>A link code (ten characters, ten minutes, one use) that joins another device to this account.</summary>
    public async Task<string> CreateLinkCodeAsync(CancellationToken cancellation = default)
    {
        var answer = await SendAsync(HttpMethod.Post, "v1/link-codes", null, null, cancellation).ConfigureAwait(false);
        if (!answer.IsSuccess)
            throw new UnauthorizedAccessException("The server gave no link code: " + answer.Error);
        return answer.Json()?["code"]?.GetValue<string>() ?? throw new InvalidDataException("The server's link code answer is not understood.");
    }

    /// <summary>
    /// Sends a signed-in request, signing in first when needed and once more when the session
    /// was refused. Throws <see cref="ServerUnavailableException"/> when every attempt failed.
    /// </summary>
    public async Task<ServerAnswer> SendAsync(HttpMethod method, string route, string? jsonBody, string? writeId, CancellationToken cancellation = default)
    {
        var session = await SessionAsync(cancellation).ConfigureAwait(false);
        var answer = await SendOnceAsync(method, route, jsonBody, writeId, session.Token, cancellation).ConfigureAwait(false);
        if (answer.Status != (int)HttpStatusCode.Unauthorized)
            return answer;
        m_Session = null;
        session = await SessionAsync(cancellation).ConfigureAwait(false);
        return await SendOnceAsync(method, route, jsonBody, writeId, session.Token, cancellation).ConfigureAwait(false);
    }

    public void Dispose()
    {
        m_Http.Dispose();
        m_SignIn.Dispose();
    }

    internal static string Json(JsonNode node) => node.ToJsonString();

    /// <summary>A route with each key of a tree path escaped.</summary>
    internal static string TreeRoute(string prefix, string path) =>
        prefix + string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));

    private async Task<Session> SessionAsync(CancellationToken cancellation)
    {
        // A token is renewed a minute before it expires, so a request never carries a dying one.
        if (m_Session is { } live && live.RenewAt > DateTimeOffset.UtcNow)
            return live;
        var credential = await EnsureCredentialAsync(cancellation).ConfigureAwait(false);
        await m_SignIn.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            if (m_Session is { } raced && raced.RenewAt > DateTimeOffset.UtcNow)
                return raced;
            var body = Json(new JsonObject { ["deviceId"] = credential.DeviceId, ["deviceSecret"] = credential.Secret });
            var answer = await SendOnceAsync(HttpMethod.Post, "v1/sessions", body, null, null, cancellation).ConfigureAwait(false);
            if (!answer.IsSuccess)
                throw new UnauthorizedAccessException("The server refused this device: " + answer.Error);
            var json = answer.Json();
            string token = json?["token"]?.GetValue<string>() ?? throw new InvalidDataException("The server's session answer is not understood.");
            int seconds = json["expiresIn"]?.GetValue<int>() ?? 60;
            // A joined device learns the account's name from its first session.
            if (json["displayName"]?.GetValue<string>() is { } name && name != credential.DisplayName)
            {
                var renamed = credential with { DisplayName = name };
                DeviceCredentialFile.Save(m_DataDir, renamed);
                m_Credential = renamed;
            }
            var session = new Session(token, DateTimeOffset.UtcNow.AddSeconds(Math.Max(seconds / 2, seconds - 60)));
            m_Session = session;
            return session;
        }
        finally
        {
            m_SignIn.Release();
        }
    }

    private DeviceCredential TakeCredential(ServerAnswer answer, string? code)
    {
        if (!answer.IsSuccess)
            throw new UnauthorizedAccessException("The server gave this device no account: " + answer.Error);
        var json = answer.Json();
        var credential = new DeviceCredential(
            json?["accountId"]?.GetValue<string>() ?? throw new InvalidDataException("The server's account answer is not understood."),
            json["deviceId"]?.GetValue<string>() ?? throw new InvalidDataException("The server's account answer is not understood."),
            json["deviceSecret"]?.GetValue<string>() ?? throw new InvalidDataException("The server's account answer is not understood."),
            m_DisplayName)
        {
            JoinedWith = code is { Length: > 0 } ? code : null,
        };
        DeviceCredentialFile.Save(m_DataDir, credential);
        m_Credential = credential;
        m_Session = null;
        // A link code works once: the device now belongs to its account.
        LinkCode = null;
        return credential;
    }

    // The server refuses names with control or format characters (direction overrides,
    // zero-width characters), so a system user name holding one still gets the device an account.
    private static string PlainName(string name)
    {
        string plain = string.Concat(name.EnumerateRunes().Where(r => Rune.GetUnicodeCategory(r) is not (UnicodeCategory.Control or UnicodeCategory.Format)).Select(r => r.ToString()));
        return string.IsNullOrWhiteSpace(plain) ? "Player" : plain;
    }

    private async Task<ServerAnswer> SendOnceAsync(HttpMethod method, string route, string? jsonBody, string? writeId, string? token, CancellationToken cancellation)
    {
        var delay = Retry.FirstDelay;
        for (int attempt = 1; ; attempt++)
        {
            string failure;
            Exception? cause = null;
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation))
            {
                timeout.CancelAfter(Retry.Timeout);
                using var request = new HttpRequestMessage(method, route);
                if (jsonBody is not null)
                    request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
                if (writeId is not null)
                    request.Headers.Add("Write-Id", writeId);
                if (token is not null)
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                try
                {
                    using var response = await m_Http.SendAsync(request, timeout.Token).ConfigureAwait(false);
                    string body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                    int status = (int)response.StatusCode;
                    if (status < 500 && status != (int)HttpStatusCode.TooManyRequests)
                        return new ServerAnswer(status, body);
                    failure = "the server answered " + status.ToString(CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is HttpRequestException or IOException || (e is OperationCanceledException && !cancellation.IsCancellationRequested))
                {
                    failure = e is OperationCanceledException ? "no answer within " + Retry.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" : "it could not be reached";
                    cause = e;
                }
            }
            if (attempt >= Retry.Attempts)
            {
                string message = "The game server failed " + method + " " + route.Split('/').Take(2).Aggregate((a, b) => a + "/" + b) + ": " + failure + ".";
                throw cause is null ? new ServerUnavailableException(message) : new ServerUnavailableException(message, cause);
            }
            await Task.Delay(delay, cancellation).ConfigureAwait(false);
            delay *= 2;
        }
    }

    private sealed record Session(string Token, DateTimeOffset RenewAt);
}
