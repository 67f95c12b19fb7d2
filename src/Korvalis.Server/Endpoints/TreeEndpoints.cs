using System.Globalization;
using Korvalis.Platform.Cloud;
using Korvalis.Server.Data;
using Korvalis.Server.Security;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// The realtime tree for players: read a path (children in key order) and set a value in their
/// own record. A write body is {"value": …, "start": …}, where "start" holds the values the
/// device had before, and the "Write-Id" header makes a repeated write harmless.
/// </summary>
internal static class TreeEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var player = routes.MapGroup("/v1/tree").RequirePlayer();
        player.MapGet("/{**path}", ReadAsync);
        player.MapPut("/{**path}", WriteAsync).RequireStanding();
    }

    private static async Task<IResult> ReadAsync(string? path, HttpContext context, TreeStore tree, CancellationToken cancellation)
    {
        string? p = Input.TreePath(path);
        if (p is null)
            return Errors.BadRequest("The path holds a key that is not allowed.");
        var caller = Caller.Of(context)!;
        if (!AccessRules.CanRead(caller, p))
            return Errors.Forbidden();
        // A player's own record must show their latest writes; the configuration may lag a moment.
        return Value(await tree.ReadAsync(p, replica: !AccessRules.CanWrite(caller, p), cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> WriteAsync(string? path, HttpContext context, TreeStore tree, ServerSettings settings, CancellationToken cancellation)
    {
        var caller = Caller.Of(context)!;
        string? p = Input.TreePath(path);
        if (p is null)
            return Errors.BadRequest("The path holds a key that is not allowed.");
        if (!AccessRules.CanWrite(caller, p))
            return Errors.Forbidden();
        if (!Input.TryWriteId(context.Request, out string? writeId))
            return Errors.BadRequest("The write id is not valid.");
        var body = await Input.ObjectAsync(context.Request, cancellation).ConfigureAwait(false);
        if (body is null || !Input.TryTree(body["value"], out object? value) || !Input.TryTree(body["start"], out object? start))
            return Errors.BadRequest("Send {\"value\": …} with values the database can hold.");
        if (p.Length == 0 && value is not (null or SortedDictionary<string, object>))
            return Errors.BadRequest("The root holds no plain value.");
        if (Input.PathProblem(p, value) is { } problem)
            return Errors.BadRequest(problem);
        var outcome = await tree.WriteAsync(new TreeWrite(p, value)
        {
            RecordPath = caller.RecordPath,
            Start = start,
            AccountId = caller.AccountId,
            WriteId = writeId,
        }, cancellation).ConfigureAwait(false);
        if (outcome == WriteOutcome.TooLarge)
            return Errors.Message(StatusCodes.Status413PayloadTooLarge, "The record would be larger than " + settings.MaxRecordBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
        return Results.Json(new Dictionary<string, bool> { ["applied"] = outcome == WriteOutcome.Applied });
    }

    /// <summary>The answer to a read: {"value": …}, null when nothing is there.</summary>
    public static IResult Value(object? tree) => Results.Text("{\"value\":" + TreeValue.ToJson(tree) + "}", "application/json");
}
