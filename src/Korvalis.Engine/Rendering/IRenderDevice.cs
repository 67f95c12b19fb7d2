namespace Korvalis.Engine.Rendering;

/// <summary>Turns the frame the draw sources collected into pixels; called once per frame on the main thread.</summary>
public interface IRenderDevice
{
    void DrawFrame(DrawFrame frame);
}
