using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game;

/// <summary>Small helpers of play: the pointer in world space and directions from angles.</summary>
public static class Util
{
    /// <summary>The primary pointer's screen position turned into a world point by the main camera.</summary>
    public static Vector3 GetMousePosition()
    {
        var screen = new Vector3(Input.MousePosition, 0f);
        var camera = Camera.Main;
        return camera is null ? screen : camera.ScreenToWorldPoint(screen);
    }

    /// <summary>The unit direction at <paramref name="a"/> degrees: 0 points right, 90 up.</summary>
    public static Vector2 Vector2FromAngle(float a) => new(MathF.Cos(a * 0.017453292f), MathF.Sin(a * 0.017453292f));
}
