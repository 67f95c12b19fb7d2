namespace Korvalis.Server.Health;

/// <summary>
/// What a health check found: whether PostgreSQL answered, the schema step it holds and the one
/// this build expects, and for the log (never for a client) why it did not answer.
/// </summary>
internal sealed record HealthReport(bool Reachable, int SchemaStep, int ExpectedSchemaStep, string? Problem)
{
    /// <summary>Ready to take requests: the database answers with the schema this build expects.</summary>
    public bool Ready => Reachable && SchemaStep == ExpectedSchemaStep;
}
