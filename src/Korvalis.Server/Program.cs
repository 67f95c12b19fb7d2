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
await app.RunAsync().ConfigureAwait(false);
return 0;
