using System.Reflection;
using System.Runtime.InteropServices;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;

namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>
/// The real window across two runs on one data folder: a size and place the player gave it
/// and full screen come back at the next start, and leaving full screen returns to that size.
/// </summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-place-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_window_keeps_its_size_position_and_full_screen_between_runs()
    {
        using (var game = Start())
        {
            Assert.False(game.IsFullScreen);
            Sdl.SetWindowSize(game.Window.Handle, 520, 880);
            Sdl.SetWindowPosition(game.Window.Handle, 140, 60);
            RunFrames(game, 5);
            Assert.Equal((520, 880), (game.Window.ClientBounds.Width, game.Window.ClientBounds.Height));
        }

        using (var game = Start())
        {
            Assert.Equal((520, 880), (game.Window.ClientBounds.Width, game.Window.ClientBounds.Height));
            Assert.Equal((140, 60), (game.Window.Position.X, game.Window.Position.Y));
            game.ToggleFullScreen();
            RunFrames(game, 5);
            Assert.True(game.IsFullScreen);
        }

        using (var game = Start())
        {
            Assert.True(game.IsFullScreen);
            RunFrames(game, 20);
            var display = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Assert.Equal((display.Width, display.Height), (game.GraphicsDevice.PresentationParameters.BackBufferWidth, game.GraphicsDevice.PresentationParameters.BackBufferHeight));
            game.ToggleFullScreen();
            for (int i = 0; i < WindowPlacement.SettleFrames && game.Window.ClientBounds.Height != 880; i++)
                RunFrames(game, 1);
            Assert.False(game.IsFullScreen);
            Assert.Equal((520, 880), (game.Window.ClientBounds.Width, game.Window.ClientBounds.Height));
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, recursive: true);
    }

    private DesktopGame Start()
    {
        var game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () => GameBoot.Start());
        RunFrames(game, 2);
        return game;
    }

    private static void RunFrames(DesktopGame game, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Thread.Sleep(20);
            PumpWindowEvents(game);
            game.RunOneFrame();
        }
    }

    /// <summary>
    /// Lets MonoGame read the window's events (resizes, moves), as its own run loop does before
    /// each frame; <see cref="Microsoft.Xna.Framework.Game.RunOneFrame"/> alone reads none.
    /// </summary>
    private static void PumpWindowEvents(DesktopGame game)
    {
        var platform = typeof(Microsoft.Xna.Framework.Game).GetField("Platform", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(game)!;
        platform.GetType().GetMethod("SdlRunLoop", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(platform, null);
    }

    /// <summary>What the player's window manager does when the window is dragged or resized.</summary>
    private static partial class Sdl
    {
        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_SetWindowSize")]
        public static extern void SetWindowSize(IntPtr window, int width, int height);

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_SetWindowPosition")]
        public static extern void SetWindowPosition(IntPtr window, int x, int y);
    }
}
