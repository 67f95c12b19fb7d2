namespace Korvalis.Server.Tests;

/// <summary>One database and one running server shared by the tests of a class; each test makes its own players.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public PostgresDatabase Database { get; private set; } = null!;

    public RunningServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Database = await PostgresDatabase.CreateAsync();
        Server = await RunningServer.StartAsync(Database);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        await Database.DisposeAsync();
    }
}
