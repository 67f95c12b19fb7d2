using Korvalis.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// The window's size, position and full-screen state, kept in the preference store between
/// runs, and the switch to and from borderless full screen (the desktop's own resolution, no
/// mode change). A place that is no longer on the display (a monitor since unplugged) goes back
/// to the display's corner; the size is kept as it was (no smaller than 200 × 300, which is
/// also the smallest size the window can be dragged to), since the display's reported size is
/// not always the one the window lives on. While full screen, the last windowed bounds are
/// what is kept.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string FullScreenKey = "window_full_screen";

    public const int MinWidth = 200;

    /// <summary>How much of the window must lie on the display for a kept place to be used.</summary>
    public const int OnDisplayMargin = 50;
    public const int MinHeight = 300;

    private readonly GraphicsDeviceManager m_Graphics;
    private readonly GameWindow m_Window;
    private Rectangle m_Windowed;
    private int m_SettleFrames;

    /// <summary>Frames after leaving full screen in which the windowed size is put back if a late resize undid it.</summary>
    public const int SettleFrames = 90;

    public WindowPlacement(GraphicsDeviceManager graphics, GameWindow window)
    {
        m_Graphics = graphics;
        m_Window = window;
        m_Graphics.HardwareModeSwitch = false;
    }

    public bool IsFullScreen => m_Graphics.IsFullScreen;

    /// <summary>
    /// Puts the window where and as large as it was at the end of the last run. When that run
    /// ended in full screen, the windowed bounds are only kept for leaving it, and full screen
    /// is reported instead of applied: the switch must wait until the window's first events
    /// (its creation size) have been read, or they arrive as a late resize after it.
    /// </summary>
    /// <returns>Whether the last run ended in full screen.</returns>
    public bool Restore()
    {
        SdlWindowSize.SetMinimum(m_Window.Handle, MinWidth, MinHeight);
        Remember();
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var bounds = m_Windowed;
        if (PlayerPrefs.HasKey(WidthKey) && PlayerPrefs.HasKey(HeightKey))
        {
            bounds.Width = Math.Max(MinWidth, PlayerPrefs.GetInt(WidthKey));
            bounds.Height = Math.Max(MinHeight, PlayerPrefs.GetInt(HeightKey));
        }
        if (PlayerPrefs.HasKey(XKey) && PlayerPrefs.HasKey(YKey))
        {
            // A place off the display (a monitor since unplugged) comes back to its corner.
            int x = PlayerPrefs.GetInt(XKey), y = PlayerPrefs.GetInt(YKey);
            bool onDisplay = x > -bounds.Width + OnDisplayMargin && x < display.Width - OnDisplayMargin && y >= 0 && y < display.Height - OnDisplayMargin;
            bounds.Location = onDisplay ? new Point(x, y) : Point.Zero;
        }
        m_Windowed = bounds;
        if (PlayerPrefs.GetInt(FullScreenKey) != 0)
            return true;
        m_Graphics.PreferredBackBufferWidth = bounds.Width;
        m_Graphics.PreferredBackBufferHeight = bounds.Height;
        m_Graphics.ApplyChanges();
        m_Window.Position = bounds.Location;
        return false;
    }

    public void Toggle() => SetFullScreen(!IsFullScreen);

    /// <summary>Switches full screen; <paramref name="keepWindowed"/> false keeps the windowed bounds restored from the last run.</summary>
    public void SetFullScreen(bool full, bool keepWindowed = true)
    {
        if (full == IsFullScreen)
            return;
        if (full)
        {
            if (keepWindowed)
                Remember();
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            m_Graphics.PreferredBackBufferWidth = display.Width;
            m_Graphics.PreferredBackBufferHeight = display.Height;
            m_Graphics.IsFullScreen = true;
            m_Graphics.ApplyChanges();
            return;
        }
        m_Graphics.IsFullScreen = false;
        ApplyWindowed();
        m_SettleFrames = SettleFrames;
    }

    /// <summary>
    /// Called once a frame. Leaving full screen, the system first gives back the size the window
    /// was made with, and that resize can arrive after ours: for a short while the windowed
    /// size is put back whenever it is not what the window shows.
    /// </summary>
    public void Settle()
    {
        if (m_SettleFrames <= 0 || IsFullScreen)
            return;
        m_SettleFrames--;
        var client = m_Window.ClientBounds;
        if (client.Width != m_Windowed.Width || client.Height != m_Windowed.Height)
            SdlWindowSize.Set(m_Window.Handle, m_Windowed.Width, m_Windowed.Height);
    }

    private void ApplyWindowed()
    {
        m_Graphics.PreferredBackBufferWidth = m_Windowed.Width;
        m_Graphics.PreferredBackBufferHeight = m_Windowed.Height;
        m_Graphics.ApplyChanges();
        m_Window.Position = m_Windowed.Location;
    }

    /// <summary>Writes the windowed bounds and the full-screen state to the preference store.</summary>
    public void Save()
    {
        if (!IsFullScreen)
            Remember();
        PlayerPrefs.SetInt(WidthKey, m_Windowed.Width);
        PlayerPrefs.SetInt(HeightKey, m_Windowed.Height);
        PlayerPrefs.SetInt(XKey, m_Windowed.X);
        PlayerPrefs.SetInt(YKey, m_Windowed.Y);
        PlayerPrefs.SetInt(FullScreenKey, IsFullScreen ? 1 : 0);
    }

    private void Remember()
    {
        var client = m_Window.ClientBounds;
        if (client.Width > 0 && client.Height > 0)
            m_Windowed = new Rectangle(m_Window.Position, client.Size);
    }
}
