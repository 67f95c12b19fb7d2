using System.Security.Cryptography;
using System.Text;

namespace Korvalis.Server.Web;

/// <summary>
/// The frame every page of the server shares: the head with the style sheet, the top bar with
/// its links, the main part with the page's heading, and the answer's headers (no scripts, no
/// outside addresses, no framing, no referrer). A new public page adds its link to
/// <see cref="PublicLinks"/> and renders its content through <see cref="Public"/>.
/// </summary>
internal static class PageLayout
{
    /// <summary>The links of the public pages' top bar, in order: title and path.</summary>
    public static readonly List<(string Title, string Path)> PublicLinks = [("Leaderboard", "/leaderboard"), ("World levels", "/world")];

    /// <summary>The links of the console's top bar.</summary>
    public static readonly List<(string Title, string Path)> ConsoleLinks =
    [
        ("Figures", "/console"),
        ("Configuration", "/console/config"),
        ("Players", "/console/players"),
        ("Boards", "/console/boards"),
        ("World levels", "/console/world"),
    ];

    public const string StylePath = "/site.css";

    /// <summary>The style sheet's address with a digest of its text, so a changed sheet is fetched again.</summary>
    public static readonly string StyleAddress = StylePath + "?v=" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(SiteStyle.Text)))[..12];

    // Only this server's own style sheet and inline SVG; forms post back here and nowhere else.
    private const string ContentPolicy = "default-src 'none'; style-src 'self'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>A public page: anyone may read it and shared caches may keep it a few seconds.</summary>
    public static IResult Public(string title, Html content, string? activePath = null, int status = StatusCodes.Status200OK) =>
        new Page(Render(title, content, "Korvalis", "/leaderboard", PublicLinks, activePath, Html.Empty), status, "public, max-age=15");

    /// <summary>A console page: never kept by any cache; its links and <paramref name="signOut"/> only for a signed-in operator.</summary>
    public static IResult Console(string title, Html content, string? activePath, bool signedIn, Html signOut, int status = StatusCodes.Status200OK) =>
        new Page(Render(title, content, "Korvalis console", "/console", signedIn ? ConsoleLinks : [], activePath, signedIn ? signOut : Html.Empty), status, "no-store");

    /// <summary>A short public page that says what went wrong.</summary>
    public static IResult Problem(int status, string title, string message) =>
        new Page(Render(title, Html.Of($"<p>{message}</p><p><a href=\"/leaderboard\">To the leaderboard</a></p>"), "Korvalis", "/leaderboard", PublicLinks, null, Html.Empty), status, "no-store");

    private static string Render(string title, Html content, string brand, string home, List<(string Title, string Path)> links, string? activePath, Html tail)
    {
        var nav = links.Select(l => l.Path == activePath
            ? Html.Of($"<a href=\"{l.Path}\" aria-current=\"page\">{l.Title}</a>")
            : Html.Of($"<a href=\"{l.Path}\">{l.Title}</a>"));
        return Html.Of($"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · {brand}</title>
            <link rel="icon" href="data:,">
            <link rel="stylesheet" href="{StyleAddress}">
            </head>
            <body>
            <header class="top"><a class="brand" href="{home}">{brand}</a><nav aria-label="Main">{nav}</nav>{tail}</header>
            <main>
            <h1>{title}</h1>
            {content}
            </main>
            </body>
            </html>
            """).Markup;
    }

    /// <summary>The style sheet, cached for a day under its digested address.</summary>
    public static IResult Style() => new StyleSheet();

    private sealed class Page(string html, int status, string cacheControl) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = "text/html; charset=utf-8";
            Secure(response, cacheControl);
            return response.WriteAsync(html, httpContext.RequestAborted);
        }
    }

    private sealed class StyleSheet : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.ContentType = "text/css; charset=utf-8";
            Secure(response, "public, max-age=86400");
            return response.WriteAsync(SiteStyle.Text, httpContext.RequestAborted);
        }
    }

    private static void Secure(HttpResponse response, string cacheControl)
    {
        response.Headers.CacheControl = cacheControl;
        response.Headers.ContentSecurityPolicy = ContentPolicy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }
}
