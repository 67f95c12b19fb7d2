namespace Korvalis.Engine;

/// <summary>
/// Static state outside the engine (service singletons, pools, registries) registers a
/// reset here, so that disposing a runtime leaves the process as if freshly started.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];

    /// <summary>Adds a reset; it runs once, at the next teardown, and is then forgotten.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = [.. Resets];
            Resets.Clear();
        }
        foreach (var reset in resets)
            reset();
    }
}
