/*
 * Builds and runs the server, turning the start-up failures it recognises into one line on the
 * error stream and exit code 1; other exceptions pass through, and a normal stop returns 0.
 */
using Korvalis.Server;

WebApplication app;
try
{
    app = await ServerApp.CreateAsync(args).ConfigureAwait(false);
}
catch (Exception e) when (StartupProblem.Describe(e) is { } problem)
{
    await Console.Error.WriteLineAsync("The server cannot start: " + problem).ConfigureAwait(false);
    return 1;
}
try
{
    await app.RunAsync().ConfigureAwait(false);
}
catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
{
    await Console.Error.WriteLineAsync("The server cannot start: " + e.Message + " Choose another with --urls, or end the program that holds it.").ConfigureAwait(false);
    return 1;
}
return 0;
