using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Content;

/// <summary>
/// The index of a packed sprite atlas, stored beside its image as NAME.atlas.json:
/// <c>{"texture":"atlas.png","textureScale":2,"pixelsPerUnit":100,"sprites":[{"name":"img_x","x":0,"y":0,"w":64,"h":64,"pivotX":0.5,"pivotY":0.5,"border":[0,0,0,0]}]}</c>.
/// Rectangles are in texture pixels from the top left; borders are left, bottom, right, top.
/// </summary>
public sealed class AtlasIndex
{
    [JsonPropertyName("texture")]
    public string Texture { get; set; } = "";

    [JsonPropertyName("width")]
    public int Width { get; set; }

    [JsonPropertyName("height")]
    public int Height { get; set; }

    [JsonPropertyName("textureScale")]
    public float TextureScale { get; set; } = 1f;

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; set; } = 100f;

    [JsonPropertyName("sprites")]
    public List<AtlasEntry> Sprites { get; set; } = [];

    public static AtlasIndex Read(string path) =>
        JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(path)) ?? throw new InvalidDataException(path + " holds no atlas index.");

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Makes the sprites, their texture path relative to the content folder.</summary>
    public IEnumerable<Sprite> CreateSprites(string textureContentPath)
    {
        foreach (var e in Sprites)
        {
            var border = e.Border is { Length: 4 } b ? new SpriteBorder(b[0], b[1], b[2], b[3]) : default;
            yield return new Sprite(e.Name, textureContentPath, new Rect(e.X, e.Y, e.W, e.H), new Vector2(e.PivotX, e.PivotY), TextureScale, PixelsPerUnit, border);
        }
    }
}

/// <summary>One sprite of an atlas index.</summary>
public sealed class AtlasEntry
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("x")]
    public int X { get; set; }

    [JsonPropertyName("y")]
    public int Y { get; set; }

    [JsonPropertyName("w")]
    public int W { get; set; }

    [JsonPropertyName("h")]
    public int H { get; set; }

    [JsonPropertyName("pivotX")]
    public float PivotX { get; set; } = 0.5f;

    [JsonPropertyName("pivotY")]
    public float PivotY { get; set; } = 0.5f;

    [JsonPropertyName("border")]
    public float[]? Border { get; set; }
}
