using Korvalis.Engine.Rendering;

namespace Korvalis.Desktop.Tests;

/// <summary>A draw source that fills every frame the same way, for tests that check pixels.</summary>
internal sealed class ScriptedFrame(Action<DrawFrame> fill) : IDrawSource
{
    public int DrawOrder => 0;

    public void Collect(DrawFrame frame) => fill(frame);
}
