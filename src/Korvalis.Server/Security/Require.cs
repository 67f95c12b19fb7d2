using Korvalis.Server.Data;

namespace Korvalis.Server.Security;

/// <summary>The checks that every route group puts in front of its handlers.</summary>
internal static class Require
{
    /// <summary>A signed-in player; an operator is refused here, having routes of its own.</summary>
    public static RouteGroupBuilder RequirePlayer(this RouteGroupBuilder group) => group.AddEndpointFilter(async (context, next) =>
        Caller.Of(context.HttpContext) is { IsOperator: false } ? await next(context).ConfigureAwait(false) : Errors.Unauthorized());

    public static RouteGroupBuilder RequireOperator(this RouteGroupBuilder group) => group.AddEndpointFilter(async (context, next) =>
        Caller.Of(context.HttpContext) is { IsOperator: true } ? await next(context).ConfigureAwait(false) : Errors.Forbidden());

    /// <summary>
    /// A player whose account stands and is not banned, for the routes that change what the
    /// server keeps for a player: a session token outlives a ban or a deletion by its minutes.
    /// </summary>
    public static RouteHandlerBuilder RequireStanding(this RouteHandlerBuilder route) => route.AddEndpointFilter(async (context, next) =>
    {
        var http = context.HttpContext;
        if (Caller.Of(http) is not { IsOperator: false } player)
            return await next(context).ConfigureAwait(false);
        return await http.RequestServices.GetRequiredService<PlayerAdministration>().StandingAsync(player.AccountId, http.RequestAborted).ConfigureAwait(false) switch
        {
            AccountStanding.Banned => Errors.Message(StatusCodes.Status403Forbidden, "This account is banned."),
            AccountStanding.Deleted => Errors.Message(StatusCodes.Status401Unauthorized, "The account no longer exists."),
            _ => await next(context).ConfigureAwait(false),
        };
    });

}
