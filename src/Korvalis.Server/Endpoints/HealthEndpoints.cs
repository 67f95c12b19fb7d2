using Korvalis.Server.Health;

namespace Korvalis.Server.Endpoints;

/// <summary>
/// Health for load balancers and monitors, open to anyone and outside the rate limits:
/// "/health" answers "ok" only while the database answers; "/health/ready" also says whether
/// the database holds the schema this build expects. Both answer 503 when not. Neither tells a
/// caller why; the log does.
/// </summary>
internal static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", LiveAsync).DisableRateLimiting()
            .WithSummary("\"ok\" while PostgreSQL answers, 503 while it does not.");
        routes.MapGet("/health/ready", ReadyAsync).DisableRateLimiting()
            .WithSummary("Whether this copy can serve: PostgreSQL answers and holds the schema this build expects.");
    }

    private static async Task<IResult> LiveAsync(DatabaseHealth health, CancellationToken cancellation)
    {
        var report = await health.CheckAsync(cancellation).ConfigureAwait(false);
        return report.Reachable ? Results.Text("ok") : Results.Text("database unavailable", statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<IResult> ReadyAsync(DatabaseHealth health, CancellationToken cancellation)
    {
        var report = await health.CheckAsync(cancellation).ConfigureAwait(false);
        return Results.Json(new Dictionary<string, object>
        {
            ["ready"] = report.Ready,
            ["database"] = report.Reachable ? "ok" : "unavailable",
            ["schemaStep"] = report.SchemaStep,
            ["expectedSchemaStep"] = report.ExpectedSchemaStep,
        }, statusCode: report.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}
