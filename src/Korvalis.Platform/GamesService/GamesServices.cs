using Korvalis.Engine;

namespace Korvalis.Platform.GamesService;

/// <summary>
/// The games service the game talks to: the local service over the platform database unless
/// another was put in its place. Torn down with the engine's static state.
/// </summary>
public static class GamesServices
{
    private static readonly object Gate = new();
    private static IGamesService? s_Current;

    /// <summary>The name the local player is shown with.</summary>
    public static string LocalPlayerName { get; set; } = Environment.UserName;

    public static IGamesService Current
    {
        get
        {
            lock (Gate)
                return s_Current ??= Register(PlatformOptions.UsesServer ? Remote.ServerBackend.Shared.Games : new LocalGamesService(PlatformOptions.DatabaseFile, LocalPlayerName));
        }
    }

    public static void SetCurrent(IGamesService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (Gate)
        {
            (s_Current as IDisposable)?.Dispose();
            s_Current = Register(service);
        }
    }

    private static IGamesService Register(IGamesService service)
    {
        StaticState.Register(() =>
        {
            lock (Gate)
            {
                if (s_Current != service)
                    return;
                s_Current = null;
            }
            (service as IDisposable)?.Dispose();
        });
        return service;
    }
}
