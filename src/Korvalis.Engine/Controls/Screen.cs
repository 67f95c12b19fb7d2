namespace Korvalis.Engine.Controls;

/// <summary>Size of the drawing surface in pixels, as the host reported it this frame.</summary>
public static class Screen
{
    public static int Width
    {
        get => S.Width;
        internal set => S.Width = value;
    }

    public static int Height
    {
        get => S.Height;
        internal set => S.Height = value;
    }

    /// <summary>Whether the host keeps the display awake; the host decides what that means.</summary>
    public static bool NeverSleep
    {
        get => S.NeverSleep;
        set => S.NeverSleep = value;
    }

    /// <summary>Whether more than one touch is tracked; the desktop has one pointer.</summary>
    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of Screen.</summary>
    private sealed class State
    {
        public int Width = 640;
        public int Height = 1136;
        public bool NeverSleep;
        public bool MultiTouchEnabled;
    }
}
