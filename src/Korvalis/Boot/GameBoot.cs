using Korvalis.Core;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Engine.Scenes;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.Templates;

namespace Korvalis.Boot;

/// <summary>
/// Installs the game into a running runtime and loads its first scene. Both hosts call it
/// once, after the runtime exists and before the first frame.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Applies the build-setting overrides of the command line, points the platform services at the cloud backend they
    /// name (before anything takes a service), registers the popup templates and the game's scenes and
    /// asks for the first one, "Logo"; it is built at the end of the next frame. A launch that names a level skips the
    /// logo and goes to the Game scene after the same reads the start-up makes. A bot's run closes every advertisement
    /// by itself, since nobody taps. The advertising settings are checked here, once: a wrong one is logged and its
    /// default used.
    /// </summary>
    /// <returns>The name of the scene that will load.</returns>
    public static string Start(IEnumerable<KeyValuePair<string, string>>? settings = null, GameLaunch? launch = null)
    {
        foreach (var (key, value) in settings ?? [])
            BuildSettings.Override(key, value);
        AppManager.ChooseCloudBackend();
        PopupTemplates.Register();
        ShopTemplates.Register();
        CreditsTemplates.Register();
        DailyTemplates.Register();
        SocialTemplates.Register();
        launch ??= new GameLaunch();
        ReplayStore.RecordFolder = launch.RecordFolder;
        if (launch.Replay is not null)
            ReplayPlayback.Load(launch.Replay);
        if (launch.StepHashFile is not null)
            StepHashWriter.Create(launch.StepHashFile);
        _ = MusicPlayer.Instance;
        LogoSceneBuilder.Register();
        GameScene.Register();
        MenuSceneBuilder.Register();
        EditorSceneBuilder.Register();
        if (launch.Autoplay)
        {
            AdsSettings.CloseShowsUnattended();
            AutoPlayer.Create(launch.Player, launch.PlayerSeed);
        }
        AdsSettings.ConfigureNetworks();
        if (launch.StartsInGame)
        {
            LevelLauncher.Create(launch);
            return GameScene.Name;
        }
        SceneManager.LoadScene(LogoSceneBuilder.Name);
        return LogoSceneBuilder.Name;
    }
}
