namespace Korvalis.Server.Security;

/// <summary>
/// Works out who is asking before the rate limiter and the routes run: a valid session token
/// in "Authorization: Bearer …" names a player; the operator key of the settings in
/// "X-Operator-Key" names an operator. Anything else leaves the request anonymous.
/// </summary>
internal sealed class CallerMiddleware(RequestDelegate next, SessionTokens tokens, ServerSettings settings)
{
    public const string OperatorHeader = "X-Operator-Key";

    public Task InvokeAsync(HttpContext context)
    {
        string? operatorKey = context.Request.Headers[OperatorHeader];
        string? authorization = context.Request.Headers.Authorization;
        if (operatorKey is not null && Secrets.SameKey(operatorKey, settings.OperatorKey))
            Caller.Set(context, Caller.Operator);
        else if (authorization is not null && authorization.StartsWith("Bearer ", StringComparison.Ordinal) && tokens.Validate(authorization[7..].Trim()) is { } player)
            Caller.Set(context, player);
        return next(context);
    }
}
