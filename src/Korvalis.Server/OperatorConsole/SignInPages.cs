/*
 * Lets an operator into the console by key and out again. SignInAsync asks ConsoleLockout about
 * the caller's address before it reads the form, and reports each right or wrong key back to it,
 * so a locked address is turned away without its key being compared. A right key starts the
 * session and redirects to the console; otherwise the form comes back with the problem and a
 * matching status.
 */
using System.Globalization;
using Korvalis.Server.Security;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's sign-in with the operator key (compared in constant time), the lockout after
/// repeated wrong keys, and the sign-out.
/// </summary>
internal static class SignInPages
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var open = routes.MapGroup("/console").ExcludeFromDescription();
        open.MapGet("/sign-in", (HttpContext context, ServerSettings settings) =>
            ConsoleSession.SignedIn(context) ? Results.Redirect("/console") : Form(context, settings, null, StatusCodes.Status200OK));
        open.MapPost("/sign-in", SignInAsync).RequireToken();
        open.MapPost("/sign-out", async (HttpContext context) =>
        {
            await ConsoleSession.SignOutAsync(context).ConfigureAwait(false);
            // With both flags false this is a 302, which browsers follow with a GET, so the
            // sign-out's POST is not sent on to the sign-in route.
            return Results.Redirect("/console/sign-in", permanent: false, preserveMethod: false);
        }).RequireToken();
    }

    private static async Task<IResult> SignInAsync(HttpContext context, ServerSettings settings, ConsoleLockout lockout, ILoggerFactory logs)
    {
        var log = logs.CreateLogger("Korvalis.Server.Console");
        // Failures are counted by this text, so callers without a remote address share the one
        // entry "unknown".
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Null means the address is not locked; a value is the time left, which goes into the
        // message.
        if (lockout.LockedFor(address) is { } locked)
            return Form(context, settings, LockedOut(locked), StatusCodes.Status429TooManyRequests);
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        string key = form["key"].ToString();
        if (Secrets.SameKey(key, settings.OperatorKey))
        {
            lockout.Succeeded(address);
            await ConsoleSession.SignInAsync(context, settings).ConfigureAwait(false);
            log.LogInformation("An operator signed in to the console from {Address}", address);
            return Results.Redirect("/console");
        }
        // True means that this failure brought the lock, so the answer is already the 429 with the
        // full lockout time.
        if (lockout.Failed(address))
        {
            log.LogWarning("The console refuses sign-ins from {Address} for {Minutes} minutes after repeated wrong operator keys", address, settings.ConsoleLockoutMinutes);
            return Form(context, settings, LockedOut(TimeSpan.FromMinutes(settings.ConsoleLockoutMinutes)), StatusCodes.Status429TooManyRequests);
        }
        log.LogWarning("A wrong operator key was given to the console from {Address}", address);
        return Form(context, settings, "That is not the operator key.", StatusCodes.Status401Unauthorized);
    }

    /// <summary>
    /// Rounds up, and to 1 at least, so nobody is told to return too early: 61 s gives 2 minutes,
    /// 20 s gives 1.
    /// </summary>
    private static string LockedOut(TimeSpan left) =>
        "Too many wrong keys from this address: try again in " + Math.Max(1, (int)Math.Ceiling(left.TotalMinutes)).ToString(CultureInfo.InvariantCulture) + " minutes.";

    /// <summary>
    /// Shows the form under the given status, so a 401 or 429 still offers it. Without an operator
    /// key a notice replaces both the form and the problem.
    /// </summary>
    private static IResult Form(HttpContext context, ServerSettings settings, string? problem, int status)
    {
        var content = settings.OperatorKey.Length == 0
            ? Html.Of($"<p class=\"message bad\">The console is off: the server has no operator key (Korvalis:OperatorKey).</p>")
            : Html.Of($"""
                {ConsolePage.Message(problem, bad: true)}
                <form class="card" method="post" action="/console/sign-in">
                {ConsoleSession.Token(context)}
                <label for="key">Operator key</label>
                <p><input id="key" name="key" type="password" autocomplete="current-password" required size="40"></p>
                <button type="submit">Sign in</button>
                </form>
                """);
        return ConsolePage.Show(context, "Sign in", content, null, status);
    }
}
