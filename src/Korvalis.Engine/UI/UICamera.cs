using System.Numerics;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Mathematics;

namespace Korvalis.Engine.UI;

/// <summary>
/// How the 640 × 1136 design space is fitted into the window, as the game camera is: the
/// largest centred rectangle of the design's proportions, with bars at the sides on a wider
/// window and at the top and bottom on a taller one. Design coordinates have their origin at
/// the centre of the design space, y up.
/// </summary>
public static class UICamera
{
    /// <summary>The part of a window of the given size that shows the design space (viewport, 0 to 1).</summary>
    public static Rect FitViewport(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return new Rect(0f, 0f, 1f, 1f);
        float design = UIRoot.DesignWidth / UIRoot.DesignHeight;
        float window = (float)screenWidth / screenHeight;
        if (window > design)
        {
            float w = design / window;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = window / design;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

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
}
