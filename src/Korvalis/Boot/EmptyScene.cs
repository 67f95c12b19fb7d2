using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;

namespace Korvalis.Boot;

/// <summary>A scene with nothing in it but a background colour.</summary>
public static class EmptyScene
{
    public static readonly Color Background = Color.FromHex("#1E2A3A");

    public static void Build()
    {
        var screen = new GameObject("Background").AddComponent<ScreenClear>();
        screen.color = Background;
    }
}
