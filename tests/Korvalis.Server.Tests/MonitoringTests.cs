/*
 * Checks the metrics text, the OpenAPI document and the health routes as an anonymous client sees
 * them. The first test creates traffic on the shared server and then looks for its traces, while
 * the second starts its own server because it needs a very low request limit.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

public sealed class MonitoringTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Metrics_count_requests_by_route_and_scores_by_board_and_the_openapi_document_lists_the_routes()
    {
        using var player = await Player.CreateAsync(fixture.Server);
        await player.Http.PostAsJsonAsync("v1/scores/" + RunningServer.PlainBoard, new { score = 1234 });
        using var anyone = fixture.Server.Client();

        string metrics = await anyone.GetStringAsync("metrics");
        var openApi = await anyone.GetFromJsonAsync<JsonObject>("openapi/v1.json");

        // Matches the metric name and its labels but not the value, since the counter may hold
        // more than this test's score.
        Assert.Contains("korvalis_scores_total{board=\"" + RunningServer.PlainBoard + "\",outcome=\"applied\"}", metrics, StringComparison.Ordinal);
        // Creating the player sent the POST that this counter records; the endpoint label is the
        // route.
        Assert.Contains("http_requests_received_total{code=\"201\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/v1/accounts\"}", metrics, StringComparison.Ordinal);
        Assert.Equal("Korvalis game server", (string)openApi!["info"]!["title"]!);
        var paths = openApi["paths"]!.AsObject();
        Assert.Contains("/v1/scores/{board}", paths.Select(p => p.Key));
        Assert.Contains("/health/ready", paths.Select(p => p.Key));
        Assert.Contains("/v1/admin/players/{id}/ban", paths.Select(p => p.Key));
    }

    [Fact]
    public async Task Health_checks_are_not_counted_against_the_anonymous_limit()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // Six health requests follow against a limit of two, so counting them would turn some
        // answers into 429.
        await using var server = await RunningServer.StartAsync(database, settings: ["--Korvalis:AnonymousRequestsPerMinute=2"]);
        using var anyone = server.Client();

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            statuses.Add((await anyone.GetAsync("health")).StatusCode);
        statuses.Add((await anyone.GetAsync("health/ready")).StatusCode);

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
    }
}
