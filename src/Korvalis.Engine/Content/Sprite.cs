using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Content;

/// <summary>
/// A picture: a rectangle of a texture image with a pivot and optional nine-slice borders.
/// Textures are drawn at <see cref="TextureScale"/> texture pixels per design pixel, and the
/// world shows <see cref="PixelsPerUnit"/> design pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string texturePath, Rect rect, Vector2 pivot, float textureScale = 1f, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        Name = name;
        TexturePath = texturePath;
        Rect = rect;
        Pivot = pivot;
        TextureScale = textureScale;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    /// <summary>The texture image, relative to the content folder ("Sprites/atlas.png").</summary>
    public string TexturePath { get; }

    /// <summary>Where the picture sits in the texture, in texture pixels from the top left.</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed by, from (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot { get; }

    public float TextureScale { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in texture pixels; all zero for a plain sprite.</summary>
    public SpriteBorder Border { get; }

    /// <summary>Size in design pixels (what the UI lays out with).</summary>
    public Vector2 Size => new(Rect.Width / TextureScale, Rect.Height / TextureScale);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => Size / PixelsPerUnit;

    public override string ToString() => Name;
}

/// <summary>Nine-slice borders of a sprite in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0f && Bottom == 0f && Right == 0f && Top == 0f;
}
