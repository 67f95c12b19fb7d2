using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// One thing to draw, in the units of its pass (world units for a world camera, design
/// pixels for the UI camera), y up. Commands are drawn in list order.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Texture image relative to the content folder (Quad, Mesh); null draws plain colour.</summary>
    public string? Texture;

    /// <summary>Texture rectangle in texture pixels from the top left (Quad).</summary>
    public Rect Source;

    /// <summary>Where the pivot of the quad, or the text's origin, goes.</summary>
    public Vector2 Position;

    /// <summary>Drawn size; a negative component mirrors the quad about its pivot along that axis (Quad).</summary>
    public Vector2 Size;

    /// <summary>The point of the quad at <see cref="Position"/>, from (0, 0) bottom left to (1, 1) top right.
    /// For text, the alignment point of the text's box.</summary>
    public Vector2 Pivot;

    /// <summary>Degrees counter-clockwise about the pivot.</summary>
    public float Rotation;

    /// <summary>Tint with straight alpha.</summary>
    public Color Color;

    /// <summary>The text to draw (Text).</summary>
    public string? Text;

    /// <summary>The characters to draw when <see cref="Text"/> is null (Text): a label's own buffer,
    /// so that text changing every frame makes no strings. They stay as drawn until the label's
    /// characters change again.</summary>
    public ReadOnlyMemory<char> Chars;

    /// <summary>Font file relative to the content folder (Text).</summary>
    public string? Font;

    /// <summary>Font size in the pass's units (Text).</summary>
    public float FontSize;

    /// <summary>Outline or shadow: the colour drawn under the text, transparent for none (Text).</summary>
    public Color EffectColor;

    /// <summary>Outline width, or shadow offset when negative, in the pass's units (Text).</summary>
    public float EffectSize;

    /// <summary>First vertex and number of vertices in the pass's vertex list, three per triangle (Mesh).</summary>
    public int VertexStart;

    public int VertexCount;

    /// <summary>The clip rectangle in the pass's units (ClipPush).</summary>
    public Rect Clip;
}
