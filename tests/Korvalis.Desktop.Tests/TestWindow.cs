using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Desktop.Rendering;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Rendering;

namespace Korvalis.Desktop.Tests;

/// <summary>
/// A real window of the desktop host, with a fresh data folder and content folder, driven
/// frame by frame. The window is closed and both folders deleted on dispose.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-window-" + Guid.NewGuid().ToString("N"));

    public TestWindow(Action<DrawFrame> fill, Action<TestWindow>? prepareContent = null)
    {
        Directory.CreateDirectory(ContentRoot);
        Game = new DesktopGame(new LaunchOptions { DataDir = Path.Combine(m_Root, "data") }, () =>
        {
            Resources.ContentRoot = ContentRoot;
            prepareContent?.Invoke(this);
            Runtime.Current.DrawSources.Add(new ScriptedFrame(fill));
        });
    }

    public DesktopGame Game { get; }

    public string ContentRoot => Path.Combine(m_Root, "content");

    /// <summary>Runs frames, then one more whose drawing is read back.</summary>
    public Screenshot Capture(int framesBefore = 2)
    {
        for (int i = 0; i < framesBefore; i++)
            Game.RunOneFrame();
        Game.CaptureNextFrame();
        Game.RunOneFrame();
        return Game.LastCapture ?? throw new InvalidOperationException("The window drew no frame.");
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
