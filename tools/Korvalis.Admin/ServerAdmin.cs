/*
 * Carries out one admin command over HTTP against the game server. Run checks the address and the
 * key, builds a client that sends the key with every request, and picks the route by command word
 * and word count. Get, Set and Seed handle their own answers, while the other commands go through
 * Send with a function that turns the answer into the printed text. An unsuccessful status ends in
 * Refused, which prints the server's reason. AdminTool.Run calls this inside its own try block, so
 * malformed JSON in a set is reported there.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Admin;

/// <summary>
/// The admin command's commands against the game server (--server URL) instead of a data
/// folder: the same get, set and seed, and the commands on players and boards that only the
/// server has (ban, unban, remove-score, delete-account, export, scores, new-season, and hiding world levels), through
/// the server's operator routes. The operator key comes from the environment variable
/// KORVALIS_OPERATOR_KEY and is never printed.
/// </summary>
internal static class ServerAdmin
{
    /// <summary>
    /// The usage text in AdminTool spells this name out too, so the two must change together.
    /// </summary>
    public const string KeyVariable = "KORVALIS_OPERATOR_KEY";

    /// <summary>The commands that only the server has.</summary>
    public static readonly string[] ServerOnly = ["ban", "unban", "remove-score", "delete-account", "export", "scores", "new-season", "hide-level", "show-level", "reported-levels"];

    /// <summary>
    /// The command must hold at least one word, which AdminTool.Run has checked by then. The exit
    /// codes mean the same as there.
    /// </summary>
    public static int Run(string server, List<string> command, bool force, TextWriter output, TextWriter error)
    {
        // A host name with a port but no scheme is refused as well, since the part before the
        // colon is read as the scheme.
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
        // Relative routes replace whatever follows the last slash of the base address. With a base
        // path of "/game" the route "v1/admin/seed" would lose "game"; with "/game/" it becomes
        // "/game/v1/admin/seed". Trimming first avoids a double slash.
        using var http = new HttpClient { BaseAddress = new Uri(url.AbsoluteUri.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(30) };
        http.DefaultRequestHeaders.Add("X-Operator-Key", key);
        try
        {
            // The count includes the command word. An optional reason must arrive as a single
            // argument: "ban P too many cheats" has five words and falls through to Unknown, while
            // a quoted reason makes three. The guarded delete-account arm comes first, so without
            // --force no request is sent.
            return (command[0], command.Count) switch
            {
                ("get", 2) => Get(http, command[1], output, error),
                ("set", 3) => Set(http, command[1], command[2], output, error),
                ("seed", 1) => Seed(http, output, error),
                ("ban", 2 or 3) => Send(http, HttpMethod.Post, "v1/admin/players/" + Escape(command[1]) + "/ban",
                    command.Count == 3 ? new JsonObject { ["reason"] = command[2] } : null, output, error, _ => "Banned " + command[1] + "."),
                ("unban", 2) => Send(http, HttpMethod.Delete, "v1/admin/players/" + Escape(command[1]) + "/ban", null, output, error, _ => "Lifted the ban of " + command[1] + "."),
                ("remove-score", 3 or 4) => RemoveScore(http, command, output, error),
                ("delete-account", 2) when !force => Refuse(error, "deleting an account and its data cannot be undone; nothing was deleted (give --force to delete it)"),
                ("delete-account", 2) => Send(http, HttpMethod.Delete, "v1/admin/players/" + Escape(command[1]), null, output, error, _ => "Deleted the account " + command[1] + " and its data."),
                ("export", 2) => Send(http, HttpMethod.Get, "v1/admin/players/" + Escape(command[1]) + "/export", null, output, error, Indented),
                ("scores", 2 or 3) => Send(http, HttpMethod.Get, "v1/admin/scores/" + Escape(command[1]) + (command.Count == 3 ? "?season=" + Escape(command[2]) : ""), null, output, error, Indented),
                ("new-season", 2) => Send(http, HttpMethod.Post, "v1/admin/boards/" + Escape(command[1]) + "/seasons", null, output, error,
                    answer => "Season " + answer?["season"] + " of " + command[1] + " has started."),
                ("hide-level", 2 or 3) => Send(http, HttpMethod.Post, "v1/admin/world-levels/" + Escape(command[1]) + "/hide",
                    command.Count == 3 ? new JsonObject { ["reason"] = command[2] } : null, output, error, _ => "Hid the world level " + command[1] + "."),
                ("show-level", 2) => Send(http, HttpMethod.Delete, "v1/admin/world-levels/" + Escape(command[1]) + "/hide", null, output, error, _ => "Listed the world level " + command[1] + " again."),
                ("reported-levels", 1) => Send(http, HttpMethod.Get, "v1/admin/world-levels/reported", null, output, error, Indented),
                _ => Unknown(command, error),
            };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Reached when the connection fails or the 30 seconds run out, which HttpClient
            // reports as TaskCanceledException. Error statuses do not come here, because they do
            // not throw.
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
        // The server wraps the result as {"value": ...}. A missing value and a JSON null both read
        // as null here and are printed as "null".
        var value = body?["value"];
        output.WriteLine(value is null ? "null" : value.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    private static int Set(HttpClient http, string path, string json, TextWriter output, TextWriter error)
    {
        // The text "null" gives a null node, so the body becomes {"value":null} and the message
        // says "Removed". Malformed JSON throws before anything is sent.
        var value = JsonNode.Parse(json);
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
        // The defaults come from this tool's own file; the server decides what to write and
        // reports how many values it wrote.
        var body = new JsonObject { ["defaults"] = JsonNode.Parse(File.ReadAllText(RemoteDefaults.FilePath)), ["force"] = true };
        using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = http.PostAsync("v1/admin/seed", content).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            return Refused(answer, error);
        // An answer without a "written" number counts as 0.
        int written = answer.Content.ReadFromJsonAsync<JsonObject>().GetAwaiter().GetResult()?["written"]?.GetValue<int>() ?? 0;
        output.WriteLine("Seeded " + written + " missing values from " + Path.GetFileName(RemoteDefaults.FilePath) + ".");
        return 0;
    }

    private static int RemoveScore(HttpClient http, List<string> command, TextWriter output, TextWriter error)
    {
        // Without N the score parameter is left out, which asks for all the player's scores on the
        // board. "remove-score b p 1200" gives "v1/admin/scores/b?playerId=p&score=1200"; N is
        // passed on as typed.
        string route = "v1/admin/scores/" + Escape(command[1]) + "?playerId=" + Escape(command[2]) + (command.Count == 4 ? "&score=" + Escape(command[3]) : "");
        return Send(http, HttpMethod.Delete, route, null, output, error, answer => "Removed " + answer?["removed"] + " scores of " + command[2] + " from " + command[1] + ".");
    }

    // Sends one operator request; on success prints what the answer says, else the server's reason.
    private static int Send(HttpClient http, HttpMethod method, string route, JsonObject? body, TextWriter output, TextWriter error, Func<JsonNode?, string> done)
    {
        using var request = new HttpRequestMessage(method, route);
        // A command without a body, such as a ban without a reason, sends no content at all.
        if (body is not null)
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = http.SendAsync(request).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            return Refused(answer, error);
        string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // An empty answer is passed on as null because JsonNode.Parse throws on empty text. Every
        // done function must therefore accept null.
        output.WriteLine(done(text.Length == 0 ? null : JsonNode.Parse(text)));
        return 0;
    }

    private static string Indented(JsonNode? answer) => answer?.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) ?? "null";

    /// <summary>
    /// Keeps an id within its place in the route: "a/b" becomes "a%2Fb" and adds no segment, and a
    /// "?" or "&amp;" starts no query parameter.
    /// </summary>
    private static string Escape(string part) => Uri.EscapeDataString(part);

    /// <summary>
    /// For a command stopped here before any request, hence exit code 2; Refused is for a server
    /// that said no. The full stop is added here, so messages come without one.
    /// </summary>
    private static int Refuse(TextWriter error, string message)
    {
        error.WriteLine("error: " + message + ".");
        return 2;
    }

    /// <summary>
    /// The path is split before escaping, so its slashes remain separators: "users/a b" becomes
    /// "v1/admin/tree/users/a%20b".
    /// </summary>
    private static string Route(string path) =>
        "v1/admin/tree/" + string.Join('/', DatabasePath.Split(path).Select(Uri.EscapeDataString));

    private static int Refused(HttpResponseMessage answer, TextWriter error)
    {
        string message;
        try
        {
            // A reason is expected as {"error": "..."}. Status 404 with the reason "no such
            // player" prints "the server answered 404: no such player"; an empty or non-JSON body
            // leaves just the status.
            message = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())?["error"]?.GetValue<string>() ?? "";
        }
        catch (System.Text.Json.JsonException)
        {
            message = "";
        }
        error.WriteLine("error: the server answered " + (int)answer.StatusCode + (message.Length > 0 ? ": " + message : "."));
        return 1;
    }

    /// <summary>
    /// Also catches a known command with too few or too many words, so the usage text is printed
    /// with it.
    /// </summary>
    private static int Unknown(List<string> command, TextWriter error)
    {
        error.WriteLine("Unknown command or wrong number of arguments: " + string.Join(' ', command));
        error.Write(AdminTool.Usage);
        return 2;
    }
}
