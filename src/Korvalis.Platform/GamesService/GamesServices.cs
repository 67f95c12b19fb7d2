using Korvalis.Engine;

namespace Korvalis.Platform.GamesService;

/// <summary>
/// The games service the game talks to: the local service over the platform database unless
/// another was put in its place. It belongs to the current runtime and is disposed with it.
/// </summary>
public static class GamesServices
{
    /// <summary>The name the local player is shown with.</summary>
    public static string LocalPlayerName { get; set; } = Environment.UserName;

    public static IGamesService Current =>
        ServiceSlot<IGamesService>.Current.Get(static () => PlatformOptions.UsesServer ? Remote.ServerBackend.Shared.Games : new LocalGamesService(PlatformOptions.DatabaseFile, LocalPlayerName));

    public static void SetCurrent(IGamesService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        ServiceSlot<IGamesService>.Current.Set(service, disposeOld: true);
    }
}
