using System.Diagnostics;
using System.Globalization;
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Desktop.Audio;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Controls;
using Korvalis.Desktop.OS;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine;
using Korvalis.Engine.Controls;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Timing;
using Korvalis.Replays;
using Korvalis.Platform.OS;
using Korvalis.Services;
using Korvalis.Services.Ads;
using Microsoft.Xna.Framework;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// The window host: a resizable portrait window that runs one engine frame per MonoGame
/// update at the engine's target frame rate and draws the frame it collected. Escape is the
/// back key, focus changes and minimising reach behaviours as focus and pause notifications,
/// closing the window as the quit notification, F11 and Alt+Enter switch borderless full screen,
/// and F12 saves a screenshot into the data folder. The window's size, position and full-screen
/// state come back at the next run; the frame rate is capped by the "FrameCap" setting and
/// waits for the display's refresh unless "VSync" is false.
/// </summary>
/// <remarks>
/// The runtime is made in <see cref="Initialize"/>, once the graphics device exists, and torn
/// down when the game is disposed. The install callback runs right after, before the first frame,
/// followed by the ad screens: only a window shows advertisements (headless runs play them unseen).
/// </remarks>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;

    /// <summary>Build setting: frames a second the window runs at; 0 leaves the pace to the display's refresh (vsync).</summary>
    public const string FrameCapSetting = "FrameCap";

    /// <summary>Physics steps one window frame runs at most: a slow frame does not make the next one slower.</summary>
    public const int MaxStepsPerFrame = 3;

    /// <summary>Updates MonoGame may run before a draw when it catches up a slow frame; further ones are dropped.</summary>
    public const int MaxUpdatesPerDraw = 2;

    /// <summary>Build setting: "false" stops waiting for the display's refresh; on otherwise.</summary>
    public const string VSyncSetting = "VSync";

    private readonly GraphicsDeviceManager m_Graphics;
    private readonly WindowPlacement m_Placement;
    private readonly LaunchOptions m_Options;
    private readonly Action m_Install;
    private RunReport? m_Report;
    private StartupCheck? m_Startup;
    private MonoGameRenderDevice? m_Render;
    private MonoGameAudioDevice? m_Audio;
    private DesktopInput? m_Input;
    private GamePadVibrator? m_Vibrator;
    private string? m_CapturePath;
    private bool m_CaptureForCaller;
    private bool m_ScreenshotTaken;
    private bool m_ExitAfterDraw;
    private int m_UpdatesSinceDraw;
    private double m_UpdateMs;
    private double m_DrawMs;
    private double m_PresentMs;
    private bool m_Minimized;
    private bool m_F12Held;
    private bool m_F11Held;
    private bool m_FullScreenDue;
    private bool m_EnterHeld;
    private bool m_Resizing;
    private bool m_FirstFrameShown;
    private readonly StopSignals m_Stop = new();

    /// <param name="options">What the command line asked for.</param>
    /// <param name="install">Installs the game into the new runtime (registers and loads its scenes).</param>
    public DesktopGame(LaunchOptions options, Action install)
    {
        m_Options = options ?? throw new ArgumentNullException(nameof(options));
        m_Install = install ?? throw new ArgumentNullException(nameof(install));
        m_Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        m_Placement = new WindowPlacement(m_Graphics, Window);
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        Window.AllowUserResizing = true;
        Window.Title = "Korvalis";
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => Runtime?.NotifyFocus(true);
        Deactivated += (_, _) => Runtime?.NotifyFocus(false);
    }

    /// <summary>Images decoded ahead of the first frame (the program starts them before the window); none in tests.</summary>
    internal ImagePreloader? Preloaded { get; init; }

    /// <summary>The engine instance this window drives; null before initialisation and after disposal.</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>Engine frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether the run is over (time up or the game asked to quit); the window closes after this frame is drawn.</summary>
    public bool ExitRequested => m_ExitAfterDraw;

    /// <summary>Whether an exception broke the start-up before the menu or a level was reached; the window then closes.</summary>
    public bool StartupFailed { get; private set; }

    /// <summary>The frame captured after <see cref="CaptureNextFrame"/>, once it was drawn.</summary>
    public Screenshot? LastCapture { get; private set; }

    /// <summary>Whether the window fills the display (borderless); F11 and Alt+Enter switch it.</summary>
    public bool IsFullScreen => m_Placement.IsFullScreen;

    public void ToggleFullScreen() => m_Placement.Toggle();

    /// <summary>Keeps the pixels of the next frame drawn in <see cref="LastCapture"/>.</summary>
    public void CaptureNextFrame()
    {
        LastCapture = null;
        m_CaptureForCaller = true;
    }

    /// <summary>
    /// Milliseconds the last frame spent in the game's update (the whole engine frame), in
    /// handing its drawing to the graphics device, and in finishing and presenting it (where a
    /// software renderer draws the pixels), for measurements.
    /// </summary>
    public (double Update, double Draw, double Present) LastFrameMilliseconds => (m_UpdateMs, m_DrawMs, m_PresentMs);

    protected override void Initialize()
    {
        base.Initialize();
        m_Render = new MonoGameRenderDevice(GraphicsDevice, Preloaded);
        m_Audio = new MonoGameAudioDevice();
        m_Input = new DesktopInput(Window) { ReadPointer = !m_Options.Autoplay };
        string dataDir = m_Options.DataDir ?? Application.DefaultDataPath();
        if (m_Options.ReportFile is not null)
            m_Report = new RunReport();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = dataDir,
            LogToFile = true,
            RenderDevice = m_Render,
            AudioDevice = m_Audio,
            MaxStepsPerFrame = MaxStepsPerFrame,
        });
        m_Startup = new StartupCheck();
        m_Vibrator = new GamePadVibrator();
        Vibration.Device = m_Vibrator;
        OsBridge.Current = new SdlOsBridge();
        Clipboard.Current = new SdlClipboard();
        Log.Info("Korvalis " + Application.Version + " in a window; data in " + dataDir);
        m_Install();
        AdScreens.Install();
        ApplyFrameSettings();
        m_FullScreenDue = m_Placement.Restore();
    }

    private void ApplyFrameSettings()
    {
        int cap = BuildSettings.GetInt(FrameCapSetting, Time.TargetFrameRate);
        IsFixedTimeStep = cap > 0;
        if (cap > 0)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / cap);
        m_Graphics.SynchronizeWithVerticalRetrace = !string.Equals(BuildSettings.Find(VSyncSetting), "false", StringComparison.OrdinalIgnoreCase);
        m_Graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        ArgumentNullException.ThrowIfNull(gameTime);
        var runtime = Runtime;
        if (runtime is null || m_Input is null)
            return;
        if (m_ExitAfterDraw)
        {
            // A slow frame makes MonoGame catch up with several updates before the next draw;
            // a screenshot still waiting for that draw is taken before the window closes.
            if (m_CapturePath is null)
                Exit();
            return;
        }
        // MonoGame catches a slow frame up with an update per frame missed; past one extra
        // update before the next draw, the updates are dropped and play slows for a moment.
        if (m_UpdatesSinceDraw == MaxUpdatesPerDraw)
            return;
        m_UpdatesSinceDraw++;
        if (m_FullScreenDue && Frames > 0)
        {
            m_FullScreenDue = false;
            m_Placement.SetFullScreen(true, keepWindowed: false);
        }
        m_Placement.Settle();
        var pp = GraphicsDevice.PresentationParameters;
        m_Input.Read(runtime.InputState, pp.BackBufferWidth, pp.BackBufferHeight, IsActive);
        WatchMinimize(runtime);
        WatchScreenshotKey(runtime.InputState);
        WatchFullScreenKeys(runtime.InputState);

        long started = Stopwatch.GetTimestamp();
        runtime.RunFrame(ReplayPlayback.FrameTime((float)gameTime.ElapsedGameTime.TotalSeconds));
        m_UpdateMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        m_Vibrator?.Update();
        Frames++;

        if (!m_ScreenshotTaken && m_Options.ScreenshotDue(Time.UnscaledTime))
        {
            m_ScreenshotTaken = true;
            m_CapturePath = m_Options.ScreenshotFile;
        }
        if (!StartupFailed && m_Startup?.Failure(runtime) is { } failure)
        {
            Log.Error("The start-up failed, so the game ends: " + failure);
            StartupFailed = true;
        }
        if (runtime.QuitRequested || StartupFailed || m_Options.QuitDue(Time.UnscaledTime) || m_Stop.Requested)
            m_ExitAfterDraw = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (m_Render is null)
            return;
        m_UpdatesSinceDraw = 0;
        long started = Stopwatch.GetTimestamp();
        m_Render.Render();
        m_DrawMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (m_CapturePath is not null || m_CaptureForCaller)
        {
            var shot = Screenshot.Capture(GraphicsDevice);
            if (m_CaptureForCaller)
            {
                LastCapture = shot;
                m_CaptureForCaller = false;
            }
            if (m_CapturePath is not null)
            {
                SaveScreenshot(shot, m_CapturePath);
                m_CapturePath = null;
            }
        }
        base.Draw(gameTime);
        if (m_ExitAfterDraw)
            Exit();
    }

    protected override void EndDraw()
    {
        long started = Stopwatch.GetTimestamp();
        base.EndDraw();
        m_PresentMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (!m_FirstFrameShown)
        {
            m_FirstFrameShown = true;
            LogFirstFrame();
        }
    }

    /// <summary>Logs how long after the process started its first frame was on screen: the start-up time a player waits.</summary>
    private static void LogFirstFrame()
    {
        using var process = Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info("First frame shown " + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms after the program started");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Runtime?.NotifyQuit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            TearDown();
        base.Dispose(disposing);
    }

    private void TearDown()
    {
        m_Stop.Dispose();
        m_Startup?.Dispose();
        m_Startup = null;
        if (Runtime is null)
            return;
        Runtime.NotifyQuit();
        if (m_Report is not null && m_Options.ReportFile is not null)
        {
            m_Report.Finish(Frames);
            ReportFile.Write(m_Report, m_Options.ReportFile);
            m_Report.Dispose();
            m_Report = null;
        }
        m_Vibrator?.Stop();
        m_Placement.Save();
        Runtime.Dispose();
        Runtime = null;
        m_Render?.Dispose();
        m_Audio?.Dispose();
    }

    private void SaveScreenshot(Screenshot shot, string path)
    {
        try
        {
            shot.SavePng(GraphicsDevice, path);
            Log.Info("Screenshot saved to " + Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("can't save screenshot : " + path + " (" + e.Message + ")");
        }
    }

    private void WatchMinimize(Runtime runtime)
    {
        bool minimized = WindowFlags.IsMinimized(Window.Handle);
        if (minimized == m_Minimized)
            return;
        m_Minimized = minimized;
        runtime.NotifyPause(minimized);
    }

    private void WatchScreenshotKey(InputState input)
    {
        bool held = input.HeldKeys.Contains(KeyCode.F12);
        bool pressed = (held && !m_F12Held) || input.TappedKeys.Contains(KeyCode.F12);
        m_F12Held = held;
        if (pressed)
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            m_CapturePath = Path.Combine(Application.PersistentDataPath, name);
        }
    }

    /// <summary>F11, or Enter with Alt held, switches full screen; that Enter does not reach the game.</summary>
    private void WatchFullScreenKeys(InputState input)
    {
        bool f11 = input.HeldKeys.Contains(KeyCode.F11);
        bool f11Pressed = (f11 && !m_F11Held) || input.TappedKeys.Contains(KeyCode.F11);
        m_F11Held = f11;
        bool enter = input.HeldKeys.Contains(KeyCode.Enter);
        bool enterPressed = (enter && !m_EnterHeld) || input.TappedKeys.Contains(KeyCode.Enter);
        m_EnterHeld = enter;
        bool alt = input.HeldKeys.Contains(KeyCode.LeftAlt) || input.HeldKeys.Contains(KeyCode.RightAlt);
        if (alt)
        {
            input.SetKey(KeyCode.Enter, false);
            input.TappedKeys.Remove(KeyCode.Enter);
        }
        if (f11Pressed || (alt && enterPressed))
            m_Placement.Toggle();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        // In full screen the back buffer is the display's size: a resize still queued from the
        // window before (the restored size, say) must not shrink it again.
        var size = Window.ClientBounds;
        if (m_Resizing || m_Placement.IsFullScreen || size.Width <= 0 || size.Height <= 0)
            return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == size.Width && pp.BackBufferHeight == size.Height)
            return;
        m_Resizing = true;
        m_Graphics.PreferredBackBufferWidth = size.Width;
        m_Graphics.PreferredBackBufferHeight = size.Height;
        m_Graphics.ApplyChanges();
        m_Resizing = false;
    }
}
