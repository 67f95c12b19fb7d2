namespace Korvalis.Server;

/// <summary>
/// The error answers: a short JSON message and a status, never an exception's text, a query or
/// a stack, so that nothing of the server's insides reaches a client.
/// </summary>
internal static class Errors
{
    public static IResult BadRequest(string message) => Message(StatusCodes.Status400BadRequest, message);

    public static IResult Unauthorized() => Message(StatusCodes.Status401Unauthorized, "Sign in first.");

    public static IResult Forbidden() => Message(StatusCodes.Status403Forbidden, "Not allowed.");

    public static IResult NotFound() => Message(StatusCodes.Status404NotFound, "Not found.");

    public static IResult Message(int status, string message) => Results.Json(new Dictionary<string, string> { ["error"] = message }, statusCode: status);
}
