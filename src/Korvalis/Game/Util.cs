using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Rendering;

namespace Korvalis.Game;

/// <summary>Small helpers of play: the pointer in world space and directions from angles.</summary>
public static class Util
{
    /// <summary>
    /// The primary pointer's screen position turned into a world point by the main camera as
    /// it stands without its shake, so that a pointer held still stays on the same world point
    /// while the camera shakes.
    /// </summary>
    public static Vector3 GetMousePosition()
    {
        var screen = new Vector3(Input.MousePosition, 0f);
        var camera = Camera.Main;
        if (camera is null)
            return screen;
        var world = camera.ScreenToWorldPoint(screen);
        return camera == CameraExtension.camera ? world - CameraExtension.AppliedShake : world;
    }

    /// <summary>The unit direction at <paramref name="a"/> degrees: 0 points right, 90 up.</summary>
    public static Vector2 Vector2FromAngle(float a) => new(MathF.Cos(a * 0.017453292f), MathF.Sin(a * 0.017453292f));
}
