using System.Numerics;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.Rendering;

/// <summary>
/// What one camera sees: the view rectangle in the pass's units, the part of the screen it
/// fills (viewport, 0 to 1, origin bottom left), an optional clear colour, and the commands.
/// Reused from frame to frame so that building a frame allocates nothing in steady state.
/// </summary>
public sealed class DrawPass
{
    public List<DrawCommand> Commands { get; } = new(256);

    public List<MeshVertex> Vertices { get; } = new(256);

    /// <summary>Centre of the view in the pass's units.</summary>
    public Vector2 ViewCenter { get; set; }

    /// <summary>Width and height of the view in the pass's units.</summary>
    public Vector2 ViewSize { get; set; }

    /// <summary>Part of the screen drawn into, in viewport coordinates.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Colour the viewport is cleared to first, or null to draw over what is there.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>
    /// Makes a reused pass as good as new: a source that sets only some of the view (a root
    /// over the whole window sets no viewport) must not inherit what another source left in
    /// this pass object on an earlier frame.
    /// </summary>
    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
        ViewCenter = Vector2.Zero;
        ViewSize = Vector2.Zero;
        Viewport = new Rect(0, 0, 1, 1);
        ClearColor = null;
    }
}
