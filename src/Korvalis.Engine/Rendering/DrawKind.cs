namespace Korvalis.Engine.Rendering;

/// <summary>What one draw command asks the device to do.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: a texture rectangle placed by position, size, pivot and rotation.</summary>
    Quad,

    /// <summary>A run of text in a font at a size.</summary>
    Text,

    /// <summary>Triangles from the pass's vertex list, three vertices each.</summary>
    Mesh,

    /// <summary>A ribbon from the pass's vertex list: two vertices per point along it (one each
    /// side), and a quad between each two consecutive points (trails).</summary>
    Strip,

    /// <summary>From here on, draw only inside <see cref="DrawCommand.Clip"/> (nested clips intersect).</summary>
    ClipPush,

    /// <summary>Ends the innermost clip.</summary>
    ClipPop,
}
