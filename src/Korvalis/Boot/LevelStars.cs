using Newtonsoft.Json;

namespace Korvalis.Boot;

/// <summary>One cleared level in the run report.</summary>
public sealed record LevelStars([property: JsonProperty("level")] int Level, [property: JsonProperty("stars")] int Stars);
