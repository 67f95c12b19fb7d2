namespace Korvalis.Engine.Rendering;

/// <summary>Draws a frame of the runtime's scene; the headless host's device draws nothing.</summary>
public interface IRenderDevice
{
    void DrawFrame();
}

/// <summary>Counts frames and draws nothing.</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public int FramesDrawn { get; private set; }

    public void DrawFrame() => FramesDrawn++;
}
