using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Scenes;

/// <summary>
/// Scenes by name, each built by code. A load asked for during a frame happens at its end:
/// every root object not kept across scenes is destroyed, then the builder runs.
/// </summary>
public static class SceneManager
{
    private static readonly List<string> Order = [];
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? s_Pending;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Name of the scene built last, or "" before any.</summary>
    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Scene names in the order they were registered.</summary>
    public static IReadOnlyList<string> SceneNames => Order;

    /// <summary>Whether a load waits for the end of the frame.</summary>
    public static bool IsLoadPending => s_Pending is not null;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string name, Action builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!Builders.ContainsKey(name))
            Order.Add(name);
        Builders[name] = builder;
    }

    /// <summary>Loads the scene at the end of the frame; an unknown name is logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return;
        }
        s_Pending = name;
    }

    internal static void ApplyPending(Runtime runtime)
    {
        if (s_Pending is null)
            return;
        string name = s_Pending;
        s_Pending = null;
        runtime.Lifecycle.UnloadScene();
        ActiveSceneName = name;
        try
        {
            Builders[name]();
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Runtime.ReportException(e);
        }
    }

    internal static void Reset()
    {
        Order.Clear();
        Builders.Clear();
        s_Pending = null;
        ActiveSceneName = "";
        SceneLoaded = null;
    }
}
