/*
 * Cuts the link between a running server and its database, then restores it, and checks what
 * writes, the two health endpoints and the log say at each stage. The server reaches the database
 * only through the proxy, so cutting the proxy leaves the database itself running. Answers and log
 * lines are gathered first and asserted at the end, after the link is back.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

using Korvalis.Server.Health;

namespace Korvalis.Server.Tests;

public sealed class OutageTests
{
    [Fact]
    public async Task While_the_database_is_away_requests_get_503_with_one_log_line_each_and_health_says_so()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var proxy = DatabaseProxy.Start(database);
        await using var server = await RunningServer.StartAsync(database, settings: ["--Korvalis:ConnectionString=" + proxy.ConnectionString(database)]);
        using var player = await Player.CreateAsync(server);
        using var anyone = server.Client();
        var ready = await anyone.GetFromJsonAsync<JsonObject>("health/ready");

        proxy.Cut();
        // Outlasts DatabaseHealth.Freshness by 100 ms, so the answers below do not rest on a state
        // seen before the cut.
        await Task.Delay(DatabaseHealth.Freshness + TimeSpan.FromMilliseconds(100));
        // Twelve writes go out at once under ids w0 to w11, so none can pass for a repeat of
        // another.
        var failed = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => player.WriteAsync(player.Record + "/gold", i.ToString(System.Globalization.CultureInfo.InvariantCulture), writeId: "w" + i)));
        var health = await anyone.GetAsync("health");
        var notReady = await anyone.GetAsync("health/ready");
        // Copied before the proxy resumes, so lines logged during recovery stay out of the counts.
        string[] lines = [.. server.Log.Lines];
        proxy.Resume();
        await Task.Delay(DatabaseHealth.Freshness + TimeSpan.FromMilliseconds(100));
        var back = await anyone.GetAsync("health");
        var written = await player.WriteAsync(player.Record + "/gold", "5", writeId: "after");

        Assert.True((bool)ready!["ready"]!);
        Assert.Equal(Data.Migrations.StepCount, (int)ready["schemaStep"]!);
        Assert.All(failed, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.StatusCode));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Equal("database unavailable", await health.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
        Assert.Equal(12, lines.Count(l => l.StartsWith("PUT /v1/tree/", StringComparison.Ordinal)));
        // Twelve lines belong to the writes, which leaves room for at most two others.
        Assert.InRange(lines.Length, 12, 14);
        // .NET stack trace frames begin this way, so a logged trace would fail here.
        Assert.All(lines, l => Assert.DoesNotContain("   at ", l, StringComparison.Ordinal));
        Assert.Equal("ok", await back.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        Assert.Equal(5, (int)(await player.ReadAsync(player.Record + "/gold"))!);
    }
}
