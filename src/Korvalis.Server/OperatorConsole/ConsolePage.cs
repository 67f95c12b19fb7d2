using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>The console's pages in the shared layout, with the sign-out button in the top bar when signed in.</summary>
internal static class ConsolePage
{
    public static IResult Show(HttpContext context, string title, Html content, string? activePath, int status = StatusCodes.Status200OK)
    {
        bool signedIn = ConsoleSession.SignedIn(context);
        var signOut = signedIn
            ? Html.Of($"<form method=\"post\" action=\"/console/sign-out\">{ConsoleSession.Token(context)}<button class=\"quiet\" type=\"submit\">Sign out</button></form>")
            : Html.Empty;
        return PageLayout.Console(title, content, activePath, signedIn, signOut, status);
    }

    /// <summary>A refusal that needs no session: it shows no data.</summary>
    public static IResult Refused(int status, string message) =>
        PageLayout.Console("Refused", Html.Of($"<p class=\"message bad\" role=\"alert\">{message}</p><p><a href=\"/console\">To the console</a></p>"), null, false, Html.Empty, status);

    /// <summary>A line that says what was done or what went wrong.</summary>
    public static Html Message(string? text, bool bad = false) =>
        text is null ? Html.Empty
        : bad ? Html.Of($"<p class=\"message bad\" role=\"alert\">{text}</p>")
        : Html.Of($"<p class=\"message good\" role=\"status\">{text}</p>");
}
