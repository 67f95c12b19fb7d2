/*
 * Checks that publishing a world level survives a stopped server. The device signs in, loses its
 * server, publishes into its offline queue, and delivers the level once a new server runs over the
 * same database and port.
 */
using Korvalis.Platform.Remote;

namespace Korvalis.Server.Tests.Client;

/// <summary>The client's world levels: a publish while the server cannot be reached waits in the offline queue.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class WorldClientTests
{
    [Fact]
    public async Task A_level_published_while_the_server_is_down_waits_in_the_queue_and_is_listed_once_the_server_is_back()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var first = await RunningServer.StartAsync(database);
        int port = first.Address.Port;
        using var device = new Device(first.Address);
        await device.SignInAsync();
        // Stopped only after signing in, as the device needs its account before it can work
        // offline.
        await first.DisposeAsync();
        string code = WorldRun.Code("Published offline");

        var result = await device.Backend.World.PublishAsync(code, WorldRun.Clear(code));

        // There is no answer from the server to report yet, so the first two values are null and
        // only the last is set.
        Assert.Equal(new PublishResult(null, null, true), result);
        // Browsing cannot wait in the queue as a publish does, so it fails at once, and the
        // pending count stays at 1.
        await Assert.ThrowsAsync<ServerUnavailableException>(() => device.Backend.World.BrowseAsync("newest", 0, null));
        Assert.Equal(1, await device.Backend.PendingAsync());
        await using var second = await RunningServer.StartAsync(database, port: port);
        await device.DrainAsync();
        var page = await device.Backend.World.BrowseAsync("newest", 0, "offline");
        Assert.Equal("Published offline", Assert.Single(page.Levels).Name);
        Assert.Equal(code, (await device.Backend.World.LevelAsync(page.Levels[0].Id))!.Value.Code);
    }
}
