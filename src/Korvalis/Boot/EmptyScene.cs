using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Boot;

/// <summary>A scene with nothing in it but a camera that clears the window to a background colour.</summary>
public static class EmptyScene
{
    public static readonly Color Background = Color.FromHex("#1E2A3A");

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.OrthographicSize = 5.68f;
    }
}
