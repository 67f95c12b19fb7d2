using System.Numerics;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Korvalis.Desktop.Tests;

/// <summary>
/// The game (or what an install callback puts in the runtime) in a real window on a fresh data
/// folder, driven frame by frame. Screenshots are kept in the folder KORVALIS_TEST_SHOTS names,
/// when it is set, to be looked at. The window is closed and the data folder deleted on dispose.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly string? ShotDir = Environment.GetEnvironmentVariable("KORVALIS_TEST_SHOTS");

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-window-" + Guid.NewGuid().ToString("N"));

    public GameWindow(Action install)
    {
        Game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, install);
        Game.RunOneFrame();
    }

    public DesktopGame Game { get; }

    /// <summary>The whole game from its logo, with build settings overridden as on the command line.</summary>
    public static GameWindow Boot(params KeyValuePair<string, string>[] settings) => new(() => GameBoot.Start(settings));

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Game.RunOneFrame();
    }

    /// <summary>Runs frames as MonoGame's own loop does, reading the window's events (resizes) before each.</summary>
    public void RunWithWindowEvents(int frames)
    {
        var platform = typeof(Microsoft.Xna.Framework.Game).GetField("Platform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Game)!;
        var pump = platform.GetType().GetMethod("SdlRunLoop", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(10);
            pump.Invoke(platform, null);
            Game.RunOneFrame();
        }
    }

    public void RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Game.RunOneFrame();
        Assert.True(condition(), $"the window did not get there within {maxFrames} frames");
    }

    /// <summary>Runs one frame and reads back what it drew; kept as <paramref name="name"/>.png when screenshots are kept.</summary>
    public Screenshot Capture(string? name = null)
    {
        Game.CaptureNextFrame();
        Game.RunOneFrame();
        var shot = Game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
        if (name is not null && ShotDir is not null)
            shot.SavePng(Game.GraphicsDevice, Path.Combine(ShotDir, name + ".png"));
        return shot;
    }

    /// <summary>The pixel that shows a design point of the interface.</summary>
    public static XnaColor Pixel(Screenshot shot, Vector2 design)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var screen = UICamera.DesignToScreen(design);
        return shot[Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1)];
    }

    public void Dispose()
    {
        Game.Dispose();
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
