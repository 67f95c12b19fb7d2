using Korvalis.Server.Data;
using Korvalis.Server.Security;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// The operators' routes, behind the operator key of the settings: read and set any path of the
/// tree (the remote configuration, a player's record), and seed the configuration defaults.
/// </summary>
internal static class OperatorEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var admin = routes.MapGroup("/v1/admin").RequireOperator();
        admin.MapGet("/tree/{**path}", ReadAsync);
        admin.MapPut("/tree/{**path}", WriteAsync);
        admin.MapPost("/seed", SeedAsync);
    }

    private static async Task<IResult> ReadAsync(string? path, TreeStore tree, CancellationToken cancellation)
    {
        string? p = Input.TreePath(path);
        return p is null ? Errors.BadRequest("The path holds a key that is not allowed.") : TreeEndpoints.Value(await tree.ReadAsync(p, replica: false, cancellation).ConfigureAwait(false));
    }

    private static async Task<IResult> WriteAsync(string? path, HttpRequest request, TreeStore tree, CancellationToken cancellation)
    {
        string? p = Input.TreePath(path);
        if (p is null)
            return Errors.BadRequest("The path holds a key that is not allowed.");
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        if (body is null || !Input.TryTree(body["value"], out object? value))
            return Errors.BadRequest("Send {\"value\": …} with values the database can hold.");
        if (p.Length == 0 && value is not (null or SortedDictionary<string, object>))
            return Errors.BadRequest("The root holds no plain value.");
        if (Input.PathProblem(p, value) is { } problem)
            return Errors.BadRequest(problem);
        await tree.WriteAsync(new TreeWrite(p, value), cancellation).ConfigureAwait(false);
        return Results.NoContent();
    }

    private static async Task<IResult> SeedAsync(HttpRequest request, TreeStore tree, CancellationToken cancellation)
    {
        var body = await Input.ObjectAsync(request, cancellation).ConfigureAwait(false);
        if (body is null || !Input.TryTree(body["defaults"], out object? defaults) || defaults is not SortedDictionary<string, object>)
            return Errors.BadRequest("Send {\"defaults\": {…}, \"force\": true or false}.");
        if (Input.PathProblem("", defaults) is { } problem)
            return Errors.BadRequest(problem);
        bool force = body["force"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
        int written = await tree.SeedAsync(defaults, force, cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, int> { ["written"] = written });
    }
}
