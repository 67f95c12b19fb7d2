namespace Korvalis.Engine.Controls;

/// <summary>Size of the drawing surface in pixels, as the host reported it this frame.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 640;

    public static int Height { get; internal set; } = 1136;

    /// <summary>Whether the host keeps the display awake; the host decides what that means.</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>Whether more than one touch is tracked; the desktop has one pointer.</summary>
    public static bool MultiTouchEnabled { get; set; }

    internal static void Reset()
    {
        Width = 640;
        Height = 1136;
        NeverSleep = false;
        MultiTouchEnabled = false;
    }
}
