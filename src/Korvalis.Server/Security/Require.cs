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

    /// <summary>A player who is not banned: the routes that change what the server keeps for a player.</summary>
    public static RouteHandlerBuilder RefuseBanned(this RouteHandlerBuilder route) => route.AddEndpointFilter(async (context, next) =>
    {
        var http = context.HttpContext;
        if (Caller.Of(http) is { IsOperator: false } player
            && await http.RequestServices.GetRequiredService<PlayerAdministration>().IsBannedAsync(player.AccountId, http.RequestAborted).ConfigureAwait(false))
            return Errors.Message(StatusCodes.Status403Forbidden, "This account is banned.");
        return await next(context).ConfigureAwait(false);
    });

}
