using Newtonsoft.Json;

namespace Korvalis.Levels;

/// <summary>One of the player's saved levels: its file's ID, the level, and the best time of its clears.</summary>
public sealed class MyLevel
{
    /// <summary>The file's name without ".json"; made by the store, never from the level's name.</summary>
    [JsonProperty("id")]
    public string Id { get; set; } = "";

    [JsonProperty("level")]
    public CustomLevel Level { get; set; } = new();

    /// <summary>The shortest play time of a clear, in seconds; null until the level is cleared.</summary>
    [JsonProperty("best_seconds")]
    public float? BestSeconds { get; set; }
}
