using Korvalis.Engine;
using Korvalis.Engine.Scenes;
using Korvalis.Scenes;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// Watches a run's start-up: an exception that escapes the game's code before the first menu
/// or game scene has loaded means the start-up is broken (by a setting it cannot work with, for
/// one), and the run ends with a failure instead of sitting on a blank screen.
/// </summary>
public sealed class StartupCheck : IDisposable
{
    /// <summary>The exit code of a run whose start-up failed.</summary>
    public const int FailedExitCode = 1;

    private bool m_Started;

    public StartupCheck() => SceneManager.SceneLoaded += OnSceneLoaded;

    /// <summary>What broke the start-up, or null while it goes well or once it is over.</summary>
    public string? Failure(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (m_Started || runtime.Exceptions.Count == 0)
            return null;
        var e = runtime.Exceptions[0];
        return e.GetType().Name + ": " + e.Message;
    }

    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(string name)
    {
        if (name is MenuSceneBuilder.Name or GameScene.Name)
            m_Started = true;
    }
}
