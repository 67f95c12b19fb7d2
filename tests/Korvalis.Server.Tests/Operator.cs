/*
 * Reads and writes the server's admin tree for the tests. Client adds the operator key as a
 * default header, and SetAsync and GetAsync expect a client made that way.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvalis.Server.Tests;

/// <summary>An operator's client, presenting the operator key.</summary>
public static class Operator
{
    public static HttpClient Client(RunningServer server, string key = RunningServer.OperatorKey)
    {
        var http = server.Client();
        http.DefaultRequestHeaders.Add("X-Operator-Key", key);
        return http;
    }

    public static async Task SetAsync(HttpClient http, string path, string valueJson)
    {
        // valueJson is inserted as it stands, so it must be valid JSON; a string needs its own
        // quotes.
        var answer = await http.PutAsync("v1/admin/tree/" + path, new StringContent("{\"value\":" + valueJson + "}", Encoding.UTF8, "application/json"));
        answer.EnsureSuccessStatusCode();
    }

    public static async Task<JsonNode?> GetAsync(HttpClient http, string path) =>
        (await http.GetFromJsonAsync<JsonObject>("v1/admin/tree/" + path))!["value"];
}
