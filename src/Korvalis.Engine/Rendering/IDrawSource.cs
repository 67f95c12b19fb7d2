namespace Korvalis.Engine.Rendering;

/// <summary>
/// Something that adds passes to a frame: the world renderers behind each camera, the
/// widget layer behind the UI camera. Sources are asked in order of their <see cref="DrawOrder"/>.
/// </summary>
public interface IDrawSource
{
    /// <summary>Lower orders draw first (further back).</summary>
    int DrawOrder { get; }

    void Collect(DrawFrame frame);
}
