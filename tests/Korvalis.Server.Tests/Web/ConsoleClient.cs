using System.Net;
using System.Text.RegularExpressions;

namespace Korvalis.Server.Tests.Web;

/// <summary>A browser-like client of the console over plain HTTP: it keeps cookies, follows no redirects, and posts forms with the token of the page it read last.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient m_Http;

    public ConsoleClient(RunningServer server)
    {
        Cookies = new CookieContainer();
        m_Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public CookieContainer Cookies { get; }

    public HttpClient Http => m_Http;

    /// <summary>The antiforgery token of the last page read.</summary>
    public string? Token { get; private set; }

    public async Task<(HttpStatusCode Status, string Html)> GetAsync(string path)
    {
        var answer = await m_Http.GetAsync(path.TrimStart('/'));
        string html = await answer.Content.ReadAsStringAsync();
        if (TokenField().Match(html) is { Success: true } match)
            Token = match.Groups[1].Value;
        return (answer.StatusCode, html);
    }

    /// <summary>Posts a form, with the last token unless <paramref name="withToken"/> is false.</summary>
    public async Task<HttpResponseMessage> PostAsync(string path, Dictionary<string, string> fields, bool withToken = true)
    {
        var form = new Dictionary<string, string>(fields);
        if (withToken && Token is not null)
            form["form_token"] = Token;
        return await m_Http.PostAsync(path.TrimStart('/'), new FormUrlEncodedContent(form));
    }

    /// <summary>Reads the sign-in page and posts the key.</summary>
    public async Task<HttpResponseMessage> SignInAsync(string key = RunningServer.OperatorKey)
    {
        await GetAsync("console/sign-in");
        return await PostAsync("console/sign-in", new() { ["key"] = key });
    }

    public void Dispose() => m_Http.Dispose();

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
