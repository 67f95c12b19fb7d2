/*
 * Turns HTTP requests about accounts, devices and sessions into calls on AccountStore, LinkCodes
 * and SessionTokens. Each handler checks the shape and length of its input, makes its store call
 * and maps the result to a status code. Creating an account and joining one by link code both end
 * in a device credential, which the sign-in route then trades for a session token. The remaining
 * routes need a signed-in player and take the account from the caller, not from the request body.
 */
using Korvalis.Server.Data;
using Korvalis.Server.Security;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// Accounts and devices: a first device creates an account and gets its device credential; a
/// signed-in device asks for a link code, and a second device joins the account with it; a
/// device trades its credential for a short-lived session token.
/// </summary>
internal static class AccountEndpoints
{
    /// <summary>The routes that start a session: limited by address, whatever token a request carries.</summary>
    public static readonly string[] OpenRoutes = ["/v1/accounts", "/v1/devices", "/v1/sessions"];

    public static void Map(IEndpointRouteBuilder routes)
    {
        // These three paths are repeated in OpenRoutes; keep the two lists in step, or a new open
        // route is missing from those limited by address.
        var open = routes.MapGroup("/v1");
        open.MapPost("/accounts", CreateAccountAsync);
        open.MapPost("/devices", JoinAsync);
        open.MapPost("/sessions", SignInAsync);

        // The handlers of this group use Caller.Of without a null check, so they must stay behind
        // RequirePlayer.
        var player = routes.MapGroup("/v1").RequirePlayer();
        player.MapGet("/me", MeAsync);
        player.MapPost("/link-codes", LinkCodeAsync).RequireStanding();
    }

    private static async Task<IResult> CreateAccountAsync(HttpRequest request, AccountStore accounts, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        if (body is null)
            return Errors.BadRequest("Send a JSON object.");
        // A null name means it was refused, so nothing is created for it.
        if (Input.DisplayName(body) is not { } name)
            return Errors.BadRequest("The display name holds control, format or zero-width characters.");
        var device = await accounts.CreateAccountAsync(name, cancellation).ConfigureAwait(false);
        return Credential(device);
    }

    private static async Task<IResult> JoinAsync(HttpContext context, LinkCodes codes, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        // A body that is not an object and a missing code both become null and share one answer.
        string? code = body is null ? null : Input.Text(body, "code");
        if (code is null || code.Length > 24)
            return Errors.BadRequest("Send the link code as \"code\".");
        // Connections without a remote address all pass as "unknown", and so count as one address.
        string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var (outcome, device) = await codes.JoinAsync(code, address, cancellation).ConfigureAwait(false);
        // The device is read only for Joined. The last arm answers the other failures alike, so
        // the reply does not tell an unknown code from a used or expired one.
        return outcome switch
        {
            LinkJoin.Joined => Credential(device!),
            LinkJoin.AddressLimited => Errors.Message(StatusCodes.Status429TooManyRequests, "Too many wrong link codes came from this address; try again in an hour."),
            _ => Errors.Message(StatusCodes.Status403Forbidden, "The link code is unknown, used or expired."),
        };
    }

    private static async Task<IResult> SignInAsync(HttpRequest request, AccountStore accounts, SessionTokens tokens, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        string? deviceId = body is null ? null : Input.Text(body, "deviceId");
        string? secret = body is null ? null : Input.Text(body, "deviceSecret");
        // The secret's length is bounded before it reaches the store. IsId also turns away a
        // missing device id, which the later uses rely on.
        if (!Input.IsId(deviceId) || secret is null || secret.Length > 128)
            return Errors.BadRequest("Send \"deviceId\" and \"deviceSecret\".");
        var account = await accounts.VerifyDeviceAsync(deviceId!, secret, cancellation).ConfigureAwait(false);
        // One answer covers every failed verification, so the caller cannot tell which half of the
        // credential was wrong.
        if (account is not { } found)
            return Errors.Message(StatusCodes.Status401Unauthorized, "The device is not known.");
        // The token is bound to both the account and the device. Its lifetime is sent as whole
        // seconds, with any fraction cut off.
        return Results.Json(new Dictionary<string, object>
        {
            ["token"] = tokens.Issue(found.AccountId, deviceId!),
            ["expiresIn"] = (int)tokens.Lifetime.TotalSeconds,
            ["accountId"] = found.AccountId,
            ["displayName"] = found.DisplayName,
        });
    }

    private static async Task<IResult> MeAsync(HttpContext context, AccountStore accounts, CancellationToken cancellation)
    {
        var caller = Caller.Of(context)!;
        string? name = await accounts.DisplayNameAsync(caller.AccountId, cancellation).ConfigureAwait(false);
        // A valid token is not enough here: when the store has no name for the account, the answer
        // is 404.
        return name is null ? Errors.NotFound() : Results.Json(new Dictionary<string, string> { ["accountId"] = caller.AccountId, ["displayName"] = name });
    }

    private static async Task<IResult> LinkCodeAsync(HttpContext context, LinkCodes codes, CancellationToken cancellation)
    {
        var (code, expires) = await codes.CreateAsync(Caller.Of(context)!.AccountId, cancellation).ConfigureAwait(false);
        // The expiry is sent as UTC, so the device need not know the server's time zone.
        return Results.Json(new Dictionary<string, object> { ["code"] = code, ["expiresAt"] = expires.UtcDateTime });
    }

    /// <summary>
    /// Shared by account creation and joining, so both answer 201 with the same three fields.
    /// Sign-in does not return the secret, so the device has to keep it from this answer.
    /// </summary>
    private static IResult Credential(DeviceCredential device) => Results.Json(new Dictionary<string, string>
    {
        ["accountId"] = device.AccountId,
        ["deviceId"] = device.DeviceId,
        ["deviceSecret"] = device.Secret,
    }, statusCode: StatusCodes.Status201Created);
}
