/*
 * Carries out one admin command as one HTTP request and returns the same kinds of exit code as
 * AdminTool.Run, which calls it after parsing the options and applying the write guard. Run checks
 * the address and the key before any request, then sets up a client whose base address and key
 * header serve whichever command is chosen. Get, Set and Seed build their request, pass an
 * unsuccessful status to Refused, and otherwise print the result. Calls block until the answer
 * arrives, as the tool has nothing else to do.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Admin;

/// <summary>
/// The admin command's commands against the game server (--server URL) instead of a data
/// folder: the same get, set and seed, through the server's operator routes. The operator key
/// comes from the environment variable KORVALIS_OPERATOR_KEY and is never printed.
/// </summary>
internal static class ServerAdmin
{
    /// <summary>
    /// The usage text in AdminTool spells this name out by itself, so a change here must be made
    /// there as well.
    /// </summary>
    public const string KeyVariable = "KORVALIS_OPERATOR_KEY";

    public static int Run(string server, List<string> command, TextWriter output, TextWriter error)
    {
        // Parsing as an absolute address is not enough: "localhost:8080" parses with "localhost"
        // as its scheme, so the scheme is checked too.
        if (!Uri.TryCreate(server, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            error.WriteLine("error: --server needs an http or https address.");
            return 2;
        }
        string? key = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrEmpty(key))
        {
            error.WriteLine("error: set " + KeyVariable + " to the server's operator key.");
            return 2;
        }
        // The base must end in exactly one slash, because a relative route replaces whatever
        // follows the last slash. With a base path of /game the seed route would become
        // /v1/admin/seed, while /game/ gives /game/v1/admin/seed.
        using var http = new HttpClient { BaseAddress = new Uri(url.AbsoluteUri.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(30) };
        http.DefaultRequestHeaders.Add("X-Operator-Key", key);
        try
        {
            // command[0] exists because AdminTool.Run has already rejected an empty command. A new
            // command needs an entry both here and in the switch there.
            return (command[0], command.Count) switch
            {
                ("get", 2) => Get(http, command[1], output, error),
                ("set", 3) => Set(http, command[1], command[2], output, error),
                ("seed", 1) => Seed(http, output, error),
                _ => Unknown(command, error),
            };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A request that exceeds the 30-second timeout arrives as TaskCanceledException, so it
            // is reported like a failed connection.
            error.WriteLine("error: the server could not be reached: " + e.Message);
            return 1;
        }
    }

    private static int Get(HttpClient http, string path, TextWriter output, TextWriter error)
    {
        using var answer = http.GetAsync(Route(path)).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            return Refused(answer, error);
        var body = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // A missing "value" and a JSON null both come out as a C# null here, and both print as
        // null.
        var value = body?["value"];
        output.WriteLine(value is null ? "null" : value.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    private static int Set(HttpClient http, string path, string json, TextWriter output, TextWriter error)
    {
        // Parsed before the request is built, so malformed JSON throws without anything being
        // sent.
        var value = JsonNode.Parse(json);
        // A null value still leaves the property in the body, as {"value":null}, so a removal is
        // sent explicitly.
        var body = new JsonObject { ["value"] = value };
        using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = http.PutAsync(Route(path), content).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            return Refused(answer, error);
        output.WriteLine((value is null ? "Removed " : "Set ") + DatabasePath.Normalize(path) + ".");
        return 0;
    }

    private static int Seed(HttpClient http, TextWriter output, TextWriter error)
    {
        // Sends the defaults file found beside this tool's own configuration, so the contents
        // seeded come from here and not from a file on the server.
        var body = new JsonObject { ["defaults"] = JsonNode.Parse(File.ReadAllText(RemoteDefaults.FilePath)), ["force"] = true };
        using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = http.PostAsync("v1/admin/seed", content).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            return Refused(answer, error);
        // An answer without a "written" number is reported as 0 and still counts as success.
        int written = answer.Content.ReadFromJsonAsync<JsonObject>().GetAwaiter().GetResult()?["written"]?.GetValue<int>() ?? 0;
        output.WriteLine("Seeded " + written + " missing values from " + Path.GetFileName(RemoteDefaults.FilePath) + ".");
        return 0;
    }

    /// <summary>
    /// Escapes the segments one by one so that the slashes between them survive: "a b/c" gives
    /// v1/admin/tree/a%20b/c, while escaping the whole path would turn its slash into %2F.
    /// </summary>
    private static string Route(string path) =>
        "v1/admin/tree/" + string.Join('/', DatabasePath.Split(path).Select(Uri.EscapeDataString));

    /// <summary>
    /// Prints the status code, adds the body's "error" text if there is one, and gives exit code 1.
    /// A 403 with {"error":"bad key"} prints "error: the server answered 403: bad key"; without
    /// that text the line ends after the number.
    /// </summary>
    private static int Refused(HttpResponseMessage answer, TextWriter error)
    {
        string message;
        try
        {
            message = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())?["error"]?.GetValue<string>() ?? "";
        }
        catch (System.Text.Json.JsonException)
        {
            // A body that is not JSON, such as an HTML error page, must not hide the status code,
            // so the exception stops here instead of reaching AdminTool.Run.
            message = "";
        }
        error.WriteLine("error: the server answered " + (int)answer.StatusCode + (message.Length > 0 ? ": " + message : "."));
        return 1;
    }

    /// <summary>
    /// Gives the same text and exit code as the local path does for a wrong command.
    /// </summary>
    private static int Unknown(List<string> command, TextWriter error)
    {
        error.WriteLine("Unknown command or wrong number of arguments: " + string.Join(' ', command));
        error.Write(AdminTool.Usage);
        return 2;
    }
}
