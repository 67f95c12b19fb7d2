using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Korvalis.Server.Web;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's session: after the operator key is given to the sign-in form, a cookie
/// ("korvalis_console", HttpOnly, SameSite=Strict, Secure whenever the request came over TLS,
/// also through a proxy on this machine that says so in X-Forwarded-Proto) holds it for
/// <see cref="ServerSettings.ConsoleSessionMinutes"/> after the last request. The cookie carries
/// a fingerprint of the key it was given for, so a changed operator key ends every session.
/// Every form of the console carries an antiforgery token, checked on every post.
/// </summary>
internal static class ConsoleSession
{
    public const string Scheme = "KorvalisConsole";

    public const string CookieName = "korvalis_console";

    private const string KeyClaim = "korvalis:key";

    public static void AddConsole(this IServiceCollection services, ServerSettings settings)
    {
        services.AddAuthentication(Scheme).AddCookie(Scheme, options =>
        {
            options.Cookie.Name = CookieName;
            options.Cookie.Path = "/console";
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            options.ExpireTimeSpan = TimeSpan.FromMinutes(Math.Max(1, settings.ConsoleSessionMinutes));
            options.SlidingExpiration = true;
            options.Events.OnValidatePrincipal = context =>
            {
                if (context.Principal?.FindFirst(KeyClaim)?.Value != Fingerprint(settings.OperatorKey))
                    context.RejectPrincipal();
                return Task.CompletedTask;
            };
        });
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "korvalis_console_form";
            options.Cookie.Path = "/console";
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            options.FormFieldName = FormField;
        });
        services.AddSingleton<ConsoleLockout>();
    }

    public const string FormField = "form_token";

    public static bool SignedIn(HttpContext context) => context.User.Identity is { IsAuthenticated: true, AuthenticationType: Scheme };

    public static Task SignInAsync(HttpContext context, ServerSettings settings)
    {
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, "operator"), new Claim(KeyClaim, Fingerprint(settings.OperatorKey))], Scheme);
        return context.SignInAsync(Scheme, new ClaimsPrincipal(identity));
    }

    public static Task SignOutAsync(HttpContext context) => context.SignOutAsync(Scheme);

    /// <summary>The hidden field that carries the form's antiforgery token (its cookie is set with it).</summary>
    public static Html Token(HttpContext context)
    {
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return Html.Of($"<input type=\"hidden\" name=\"{FormField}\" value=\"{tokens.RequestToken}\">");
    }

    /// <summary>
    /// The console's gate: a request without a session is sent to the sign-in (a read) or
    /// refused 401 (a post); a post without a valid antiforgery token is refused 400.
    /// </summary>
    public static RouteGroupBuilder RequireSession(this RouteGroupBuilder group) => group.AddEndpointFilter(async (context, next) =>
    {
        var http = context.HttpContext;
        if (!SignedIn(http))
        {
            return HttpMethods.IsGet(http.Request.Method) || HttpMethods.IsHead(http.Request.Method)
                ? Results.Redirect("/console/sign-in")
                : ConsolePage.Refused(StatusCodes.Status401Unauthorized, "Sign in first: this needs a console session.");
        }
        return await CheckedAsync(context, next).ConfigureAwait(false);
    });

    /// <summary>Refuses a post without a valid antiforgery token.</summary>
    public static RouteHandlerBuilder RequireToken(this RouteHandlerBuilder route) => route.AddEndpointFilter(CheckedAsync);

    private static async ValueTask<object?> CheckedAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (HttpMethods.IsGet(http.Request.Method) || HttpMethods.IsHead(http.Request.Method))
            return await next(context).ConfigureAwait(false);
        bool valid;
        try
        {
            valid = await http.RequestServices.GetRequiredService<IAntiforgery>().IsRequestValidAsync(http).ConfigureAwait(false);
        }
        catch (AntiforgeryValidationException e) when (e.InnerException is InvalidDataException)
        {
            // More fields or longer values than a form may have: no form of this console.
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "The form is larger than any form of this console.");
        }
        if (!valid)
            return ConsolePage.Refused(StatusCodes.Status400BadRequest, "The form is out of date or did not come from this console; load the page again.");
        return await next(context).ConfigureAwait(false);
    }

    private static string Fingerprint(string key) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("korvalis-console:" + key)))[..32];
}
