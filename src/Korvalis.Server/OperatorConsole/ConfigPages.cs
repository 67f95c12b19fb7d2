/*
 * Edits the configuration nodes of the tree store through two posts that share one check. A node
 * is flattened to leaves, each a slash-separated path with its text; the page draws an input per
 * leaf, named by that path, and a save reads the leaves again to see which fields differ. Both
 * posts pass a value through Problem, which also hands back the form to store, and only then
 * write. A refused value draws the page again with the reason and status 422, while a success
 * redirects to the GET with the saved name in the query.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Server.Data;
using Korvalis.Server.Endpoints;
using Korvalis.Server.Security;
using Korvalis.Server.Web;

namespace Korvalis.Server.OperatorConsole;

/// <summary>
/// The console's editor of the remote configuration ("settings", "daily_bonus", "shop"): every
/// value of a node in one form, of which the changed ones are written, and one path set to a
/// JSON value (a new store row, a removal). A value is checked as the admin command's
/// <c>set</c> checks it (<see cref="RemoteConfigGuard"/>, against the shipped defaults) and
/// then as the operator route checks it; nothing is written unless every changed value passes.
/// </summary>
internal static class ConfigPages
{
    public static void Map(RouteGroupBuilder console)
    {
        console.MapGet("/config", async (HttpContext context, string? saved, TreeStore tree, CancellationToken cancellation) =>
            await PageAsync(context, tree, saved is null ? null : "Saved " + saved + ".", false, cancellation).ConfigureAwait(false));
        // The literal segment wins over {node} in routing whatever the order of mapping, so a post
        // to /config/set does not reach SaveAsync.
        console.MapPost("/config/set", SetAsync);
        console.MapPost("/config/{node}", SaveAsync);
    }

    /// <summary>
    /// Read at first use and then kept for the life of the process, a failed read included: the
    /// server must restart to see a changed or restored file.
    /// </summary>
    private static readonly Lazy<JsonNode?> s_Defaults = new(() =>
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Config", "remote_defaults.json")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Null in place of an exception lets Problem answer a write with a refusal the
            // operator can read.
            return null;
        }
    });

    /// <summary>
    /// Draws the GET and also the posts refused for their values. The node forms are filled from
    /// the store, so edits typed into a refused one are not shown again; path and json refill only
    /// the single-path form.
    /// </summary>
    private static async Task<IResult> PageAsync(HttpContext context, TreeStore tree, string? message, bool bad, CancellationToken cancellation, string? path = null, string? json = null)
    {
        var forms = new List<Html>();
        foreach (var node in AccessRules.ConfigurationNodes)
        {
            var leaves = await LeavesAsync(tree, node, cancellation).ConfigureAwait(false);
            // The node's own values in a grid; those of a row ("day_1", "store/2") in a group of their own.
            var fields = leaves.GroupBy(l => l.Path[..l.Path.LastIndexOf('/')]).Select(group =>
            {
                // For shop/store/7/price the group key is shop/store/7, so the label is price and
                // the legend store/7. The input's name stays the full path, because SaveAsync
                // looks it up among the leaves.
                var inputs = group.Select(l => Html.Of($"""
                    <div><label for="{FieldId(l.Path)}">{l.Path[(group.Key.Length + 1)..]}</label><input id="{FieldId(l.Path)}" name="{l.Path}" value="{l.Text}"></div>
                    """));
                // Values directly under the node have the node itself as group key, which leaves
                // nothing for a legend.
                return group.Key == node
                    ? Html.Of($"<div class=\"fields\">{inputs}</div>")
                    : Html.Of($"<fieldset class=\"fields row-of\"><legend>{group.Key[(node.Length + 1)..]}</legend>{inputs}</fieldset>");
            });
            forms.Add(Html.Of($"""
                <section class="card" aria-labelledby="h-{node}">
                <h2 id="h-{node}">{node}</h2>
                {(leaves.Count == 0 ? Html.Of($"<p class=\"muted\">Empty: seed it with the admin command, or set its paths below.</p>") : Html.Of($"""
                    <form method="post" action="/console/config/{node}">
                    {ConsoleSession.Token(context)}
                    {fields}
                    <p><button type="submit">Save {node}</button></p>
                    </form>
                    """))}
                </section>
                """));
        }
        var content = Html.Of($"""
            {ConsolePage.Message(message, bad)}
            <p class="muted">The game reads these at its next start. Values are held to the shape and range of the shipped defaults, as the admin command holds them.</p>
            {forms}
            <section class="card" aria-labelledby="h-set">
            <h2 id="h-set">Set one path</h2>
            <form method="post" action="/console/config/set">
            {ConsoleSession.Token(context)}
            <label for="set-path">Path</label>
            <p><input id="set-path" name="path" size="40" placeholder="shop/store/7" value="{path ?? ""}" required></p>
            <label for="set-value">JSON value (null removes it)</label>
            <p><textarea id="set-value" name="value" required>{json ?? ""}</textarea></p>
            <button type="submit">Set</button>
            </form>
            </section>
            """);
        return ConsolePage.Show(context, "Configuration", content, "/console/config", bad ? StatusCodes.Status422UnprocessableEntity : StatusCodes.Status200OK);
    }

    private static async Task<IResult> SaveAsync(string node, HttpContext context, TreeStore tree, ILoggerFactory logs, CancellationToken cancellation)
    {
        // The name comes from the address, so it is held to the known nodes before it is used for
        // a read.
        if (!AccessRules.ConfigurationNodes.Contains(node))
            return ConsolePage.Refused(StatusCodes.Status404NotFound, "There is no configuration node of that name.");
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        // Read afresh, so the fields are compared with what is stored at the time of the post.
        var current = (await LeavesAsync(tree, node, cancellation).ConfigureAwait(false)).ToDictionary(l => l.Path);
        var writes = new List<TreeWrite>();
        foreach (var (field, given) in form)
        {
            // The antiforgery token travels as a field of the same form and is no configuration
            // value.
            if (field == ConsoleSession.FormField)
                continue;
            // A field can only name an existing leaf of this node: a path removed since the page
            // was loaded, or one of another node, stops the whole save. New paths go through
            // SetAsync.
            if (!current.TryGetValue(field, out var leaf))
                return await PageAsync(context, tree, field + " is not a value of " + node + " now; nothing was written.", true, cancellation).ConfigureAwait(false);
            string text = given.ToString();
            // Untouched fields are skipped before the check, so a stored value that the check
            // would refuse does not block a change to another.
            if (text == leaf.Text)
                continue;
            // A whole number stays a number unless the stored value was a text.
            JsonNode value = !leaf.IsText && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number) ? JsonValue.Create(number) : JsonValue.Create(text);
            // Over a stored number 10, the input 12 arrives here as the number 12; over a stored
            // text "10" it arrives as the text "12".
            if (Problem(field, value, out object? stored) is { } problem)
                return await PageAsync(context, tree, problem + "; nothing was written.", true, cancellation).ConfigureAwait(false);
            // Collected and not yet written, because a later field may still be refused.
            writes.Add(new TreeWrite(field, stored));
        }
        foreach (var write in writes)
            await tree.WriteAsync(write, cancellation).ConfigureAwait(false);
        // An unchanged form writes and logs nothing but takes the same redirect.
        if (writes.Count > 0)
            logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator changed {Count} values of {Node} in the console", writes.Count, node);
        return Results.Redirect("/console/config?saved=" + Uri.EscapeDataString(node));
    }

    private static async Task<IResult> SetAsync(HttpContext context, TreeStore tree, ILoggerFactory logs, CancellationToken cancellation)
    {
        var form = await context.Request.ReadFormAsync(cancellation).ConfigureAwait(false);
        string given = form["path"].ToString();
        string json = form["value"].ToString();
        // The normalised path is used for the check, the write and the log; the given one only
        // refills the form as it was typed.
        string? path = Input.TreePath(given);
        if (path is null)
            return await PageAsync(context, tree, "The path holds a key that is not allowed.", true, cancellation, given, json).ConfigureAwait(false);
        JsonNode? value;
        try
        {
            // The input null parses to a null node, which stands for the removal, while an empty
            // input throws and is reported below. A text value needs its quotes.
            value = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            return await PageAsync(context, tree, "The value is not JSON: " + e.Message, true, cancellation, given, json).ConfigureAwait(false);
        }
        if (Problem(path, value, out object? stored) is { } problem)
            return await PageAsync(context, tree, problem + "; nothing was written.", true, cancellation, given, json).ConfigureAwait(false);
        await tree.WriteAsync(new TreeWrite(path, stored), cancellation).ConfigureAwait(false);
        logs.CreateLogger("Korvalis.Server.Console").LogInformation("An operator set {Path} in the console", path);
        return Results.Redirect("/console/config?saved=" + Uri.EscapeDataString(path));
    }

    /// <summary>Why a value may not be written at a normalised path: the admin command's check, then the operator route's.</summary>
    private static string? Problem(string path, JsonNode? value, out object? stored)
    {
        // Assigned first because the early returns below need it set; callers use it only when the
        // result is null.
        stored = null;
        // Without the defaults there is nothing to compare with, so the value is refused and not
        // let through unchecked.
        if (s_Defaults.Value is not { } defaults)
            return "The shipped defaults (Content/Config/remote_defaults.json) cannot be read, so no value can be checked";
        if (RemoteConfigGuard.Refusal(path, value, defaults) is { } refusal)
            return refusal;
        return OperatorEndpoints.WriteProblem(path, value, out stored);
    }

    /// <summary>
    /// Goes by way of JSON, so Collect has only JSON kinds to handle. A JSON null parses to a null
    /// node and gives an empty list, which the page shows as an empty node.
    /// </summary>
    private static async Task<List<Leaf>> LeavesAsync(TreeStore tree, string node, CancellationToken cancellation)
    {
        var leaves = new List<Leaf>();
        var json = JsonNode.Parse(TreeValue.ToJson(await tree.ReadAsync(node, replica: false, cancellation).ConfigureAwait(false)));
        Collect(node, json, leaves);
        return leaves;
    }

    /// <summary>
    /// Walks depth first and adds each key to the path: {"store":{"7":{"price":5}}} under shop
    /// gives shop/store/7/price with the text 5. Arrays and nulls match no case and yield no leaf.
    /// </summary>
    private static void Collect(string path, JsonNode? json, List<Leaf> leaves)
    {
        switch (json)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                    Collect(path + "/" + key, child, leaves);
                break;
            case JsonValue value:
                // A string is kept without its quotes and other values as their JSON text, so "10"
                // and 10 both read 10; the flag keeps them apart for SaveAsync.
                bool text = value.GetValueKind() == JsonValueKind.String;
                leaves.Add(new Leaf(path, text ? value.GetValue<string>() : value.ToJsonString(), text));
                break;
        }
    }

    /// <summary>
    /// Ties a label to its input: shop/store/7 becomes f-shop-store-7. The path is not read back
    /// from it.
    /// </summary>
    private static string FieldId(string path) => "f-" + path.Replace('/', '-');

    /// <summary>
    /// Text is both what the input shows and what SaveAsync compares with, so a change to its
    /// format must hold for both.
    /// </summary>
    private sealed record Leaf(string Path, string Text, bool IsText);
}
