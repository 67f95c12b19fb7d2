namespace Korvalis.Server.Security;

/// <summary>The checks that every route group puts in front of its handlers.</summary>
internal static class Require
{
    /// <summary>A signed-in player; an operator is refused here, having routes of its own.</summary>
    public static RouteGroupBuilder RequirePlayer(this RouteGroupBuilder group) => group.AddEndpointFilter(async (context, next) =>
        Caller.Of(context.HttpContext) is { IsOperator: false } ? await next(context).ConfigureAwait(false) : Errors.Unauthorized());

    public static RouteGroupBuilder RequireOperator(this RouteGroupBuilder group) => group.AddEndpointFilter(async (context, next) =>
        Caller.Of(context.HttpContext) is { IsOperator: true } ? await next(context).ConfigureAwait(false) : Errors.Forbidden());

}
