using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvalis.Platform.Remote;

/// <summary>What the game server answered: the status and the body.</summary>
public sealed record ServerAnswer(int Status, string Body)
{
    public bool IsSuccess => Status is >= 200 and < 300;

    /// <summary>The body as JSON; null when it is empty or not JSON.</summary>
    public JsonNode? Json()
    {
        try
        {
            return Body.Length == 0 ? null : JsonNode.Parse(Body);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The server's own error message, or the status.</summary>
    public string Error => Json()?["error"] is JsonValue v && v.TryGetValue(out string? message) ? message : "status " + Status;
}
