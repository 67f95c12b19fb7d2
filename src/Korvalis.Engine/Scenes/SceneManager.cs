using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Scenes;

/// <summary>
/// Scenes by name, each built by code. A load asked for during a frame happens at its end:
/// every root object not kept across scenes is destroyed, then the builder runs.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    /// <summary>Name of the scene built last, or "" before any.</summary>
    public static string ActiveSceneName
    {
        get => S.ActiveSceneName;
        private set => S.ActiveSceneName = value;
    }

    /// <summary>Scene names in the order they were registered.</summary>
    public static IReadOnlyList<string> SceneNames => S.Order;

    /// <summary>Whether a load waits for the end of the frame.</summary>
    public static bool IsLoadPending => S.Pending is not null;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string name, Action builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!S.Builders.ContainsKey(name))
            S.Order.Add(name);
        S.Builders[name] = builder;
    }

    /// <summary>Loads the scene at the end of the frame; an unknown name is logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        if (!S.Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return;
        }
        S.Pending = name;
    }

    internal static void ApplyPending(Runtime runtime)
    {
        if (S.Pending is null)
            return;
        string name = S.Pending;
        S.Pending = null;
        runtime.Lifecycle.UnloadScene();
        ActiveSceneName = name;
        try
        {
            S.Builders[name]();
            S.SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e);
        }
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of SceneManager.</summary>
    private sealed class State
    {
        public readonly List<string> Order = [];
        public readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
        public string? Pending;
        public Action<string>? SceneLoaded;
        public string ActiveSceneName = "";
    }
}
