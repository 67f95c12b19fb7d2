using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

/// <summary>What the world-level tests share: publishing through the route, and a database left at an older schema step with rows in it.</summary>
internal static class WorldLevelCalls
{
    public static Task<HttpResponseMessage> PublishAsync(HttpClient http, string code, byte[] replay) =>
        http.PostAsJsonAsync("v1/world-levels", new { code, replay = Convert.ToBase64String(replay) });

    /// <summary>Publishes the level with a clear of it and returns its id.</summary>
    public static async Task<string> PublishedAsync(Player player, string code)
    {
        var answer = await PublishAsync(player.Http, code, WorldRun.Clear(code));
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (string)(await answer.Content.ReadFromJsonAsync<JsonObject>())!["id"]!;
    }

    /// <summary>Takes the database only up to schema step <paramref name="step"/>, as a copy of an older build left it, and writes the rows there.</summary>
    public static async Task SeedOlderAsync(string connectionString, int step, IEnumerable<(string Sql, object[] Values)> rows)
    {
        await using var before = Npgsql.NpgsqlDataSource.Create(connectionString);
        await Data.Migrations.ApplyAsync(before, step, CancellationToken.None);
        foreach (var (sql, values) in rows)
        {
            await using var insert = before.CreateCommand(sql);
            foreach (object value in values)
                insert.Parameters.AddWithValue(value);
            await insert.ExecuteNonQueryAsync();
        }
    }
}
