namespace Korvalis.Engine.Rendering;

/// <summary>Draws nothing, but keeps the last frame so that tests can read what would be drawn.</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public int FramesDrawn { get; private set; }

    /// <summary>The frame of the last call; its passes are reused and rewritten every frame.</summary>
    public DrawFrame? LastFrame { get; private set; }

    public void DrawFrame(DrawFrame frame)
    {
        FramesDrawn++;
        LastFrame = frame;
    }
}
