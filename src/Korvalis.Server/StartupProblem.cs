using Npgsql;

namespace Korvalis.Server;

/// <summary>
/// What an operator is told when the server cannot start: a missing or bad setting, or a
/// database it cannot reach or may not prepare, each with what to do about it, in place of
/// an unhandled exception's stack.
/// </summary>
internal static class StartupProblem
{
    /// <summary>A sentence for the operator, or null when the failure is a fault of the server itself.</summary>
    public static string? Describe(Exception error) => error switch
    {
        InvalidOperationException { InnerException: null } settings when settings.Message.StartsWith("The setting ", StringComparison.Ordinal) => settings.Message,
        PostgresException { SqlState: PostgresErrorCodes.InsufficientPrivilege } denied =>
            "the database role may not create the server's tables (" + denied.MessageText + "). The role of Korvalis:ConnectionString must own the database: CREATE DATABASE korvalis OWNER korvalis, or ALTER DATABASE korvalis OWNER TO korvalis and ALTER SCHEMA public OWNER TO korvalis.",
        PostgresException { SqlState: PostgresErrorCodes.InvalidCatalogName } missing =>
            "the database does not exist (" + missing.MessageText + "). Create it: CREATE DATABASE korvalis OWNER korvalis.",
        PostgresException { SqlState: PostgresErrorCodes.InvalidPassword or PostgresErrorCodes.InvalidAuthorizationSpecification } refused =>
            "PostgreSQL refused the role or its password (" + refused.MessageText + "). Check Korvalis:ConnectionString.",
        NpgsqlException or ArgumentException { Source: "Npgsql" } =>
            "the database cannot be reached (" + error.GetBaseException().Message + "). Check Korvalis:ConnectionString and that PostgreSQL is running.",
        _ => null,
    };
}
