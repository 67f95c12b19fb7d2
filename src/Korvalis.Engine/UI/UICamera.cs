using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.UI;

/// <summary>
/// How the 640 × 1136 design space is fitted into the window, as the game camera is: the
/// largest centred rectangle of the design's proportions, with bars at the sides on a wider
/// window and at the top and bottom on a taller one. Design coordinates have their origin at
/// the centre of the design space, y up. While a strip under the design space is reserved
/// (a banner), the design space and the strip are fitted together and the design space takes
/// the part above the strip, so nothing drawn through this camera lies under the strip.
/// </summary>
public static class UICamera
{

    /// <summary>Design pixels kept free under the design space; 0 fits the design space alone.</summary>
    public static float ReservedBottom
    {
        get => Runtime.Current.State<Reserved>().Bottom;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reserved strip must be 0 or more design pixels.");
            Runtime.Current.State<Reserved>().Bottom = value;
        }
    }

    /// <summary>The part of a window of the given size that shows the design space (viewport, 0 to 1).</summary>
    public static Rect FitViewport(int screenWidth, int screenHeight) => FitViewport(screenWidth, screenHeight, ReservedBottom);

    /// <summary>The design space's viewport with <paramref name="reservedBottom"/> design pixels kept free under it.</summary>
    public static Rect FitViewport(float screenWidth, float screenHeight, float reservedBottom)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return new Rect(0f, 0f, 1f, 1f);
        float scale = PixelsPerDesignPixel(screenWidth, screenHeight, reservedBottom);
        float w = UIRoot.DesignWidth * scale, h = UIRoot.DesignHeight * scale, strip = reservedBottom * scale;
        float x = (screenWidth - w) / 2f;
        float y = ((screenHeight - h - strip) / 2f) + strip;
        return new Rect(x / screenWidth, y / screenHeight, w / screenWidth, h / screenHeight);
    }

    /// <summary>Window pixels per design pixel when the design space and a strip under it are fitted into the window.</summary>
    public static float PixelsPerDesignPixel(float screenWidth, float screenHeight, float reservedBottom) =>
        MathF.Min(screenWidth / UIRoot.DesignWidth, screenHeight / (UIRoot.DesignHeight + reservedBottom));

    /// <summary>Screen pixels (origin bottom left) to design coordinates in the current window.</summary>
    public static Vector2 ScreenToDesign(Vector2 screen) => ScreenToDesign(screen, Screen.Width, Screen.Height);

    public static Vector2 ScreenToDesign(Vector2 screen, int screenWidth, int screenHeight)
    {
        var vp = FitViewport(screenWidth, screenHeight);
        float u = ((screen.X / Math.Max(1, screenWidth)) - vp.X) / vp.Width;
        float v = ((screen.Y / Math.Max(1, screenHeight)) - vp.Y) / vp.Height;
        return new Vector2((u - 0.5f) * UIRoot.DesignWidth, (v - 0.5f) * UIRoot.DesignHeight);
    }

    /// <summary>Design coordinates to screen pixels (origin bottom left) in the current window.</summary>
    public static Vector2 DesignToScreen(Vector2 design) => DesignToScreen(design, Screen.Width, Screen.Height);

    public static Vector2 DesignToScreen(Vector2 design, int screenWidth, int screenHeight)
    {
        var vp = FitViewport(screenWidth, screenHeight);
        float u = (design.X / UIRoot.DesignWidth) + 0.5f;
        float v = (design.Y / UIRoot.DesignHeight) + 0.5f;
        return new Vector2((vp.X + (u * vp.Width)) * screenWidth, (vp.Y + (v * vp.Height)) * screenHeight);
    }

    /// <summary>Whether a design point lies inside the design space (not on a bar).</summary>
    public static bool InDesignSpace(Vector2 design) =>
        MathF.Abs(design.X) <= UIRoot.DesignWidth / 2f && MathF.Abs(design.Y) <= UIRoot.DesignHeight / 2f;

    private sealed class Reserved
    {
        public float Bottom;
    }
}
