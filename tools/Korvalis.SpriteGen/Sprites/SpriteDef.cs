using SkiaSharp;

namespace Korvalis.SpriteGen.Sprites;

/// <summary>
/// One sprite to draw: its name, its size in design pixels, and the painter that draws it in
/// design pixels (y down). Borders are the nine-slice borders in design pixels (left, bottom,
/// right, top); all zero for a plain sprite.
/// </summary>
public sealed record SpriteDef(string Name, string Group, float Width, float Height, Action<SKCanvas> Paint)
{
    public float PivotX { get; init; } = 0.5f;

    public float PivotY { get; init; } = 0.5f;

    public (float Left, float Bottom, float Right, float Top) Border { get; init; }

    /// <summary>What the sprite is for, shown in docs/style.md.</summary>
    public string Note { get; init; } = "";

    /// <summary>The atlas the sprite is packed into (the name of its NAME.png and NAME.atlas.json).</summary>
    public string Atlas { get; init; } = AtlasGenerator.AtlasName;

    public SpriteDef Sliced(float all, string note = "") => this with { Border = (all, all, all, all), Note = note.Length > 0 ? note : Note };

    public SpriteDef Sliced(float left, float bottom, float right, float top) => this with { Border = (left, bottom, right, top) };

    public SpriteDef Described(string note) => this with { Note = note };

    public SpriteDef InAtlas(string atlas) => this with { Atlas = atlas };
}
