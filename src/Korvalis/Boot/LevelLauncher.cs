using System.Collections;
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Storage;
using Korvalis.Levels;
using Korvalis.Profile;
using Korvalis.Scenes;
using Korvalis.Services;

namespace Korvalis.Boot;

/// <summary>
/// Starts the Game scene straight from the command line: it makes the reads the start-up
/// makes (stage tables, then settings, daily bonus, shop and profile, each after the
/// previous one finished), sets the level and its type as the main menu would, and loads
/// the scene. A share code that cannot be played leads to the menu, which tells why. It goes away with the scene it was made in.
/// </summary>
public sealed class LevelLauncher : Behaviour
{
    private GameLaunch m_Launch = new();

    /// <summary>Makes the launcher for a launch that starts in the Game scene.</summary>
    public static LevelLauncher Create(GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        var launcher = new GameObject("level_launcher").AddComponent<LevelLauncher>();
        launcher.m_Launch = launch;
        return launcher;
    }

    protected override void Start() => StartCoroutine(Launch());

    private IEnumerator Launch()
    {
        _ = DataManager.Instance;
        var app = AppManager.Instance!;
        var reads = StartupReads.Run(app);
        while (reads.MoveNext())
            yield return reads.Current;

        SoundManager.Instance!.IsOnSound = PlayerPrefs.GetInt("sound", 1) > 0;
        if (WorldLevelId.Read(m_Launch.PlayCode) is { } worldId)
        {
            var fetch = WorldLevelFetch.Start(worldId);
            while (!fetch.Done)
                yield return null;
            if (fetch.Level is not { } world)
            {
                Log.Error("The world level " + worldId + " cannot be played: " + fetch.Problem);
                CustomPlay.Notice = fetch.Problem;
                SceneManager.LoadScene(MenuSceneBuilder.Name);
                yield break;
            }
            CustomPlay.ChooseWorld(world, worldId, null);
            WorldPlay.Played(worldId);
            app.SelectLevelType = LevelType.Custom;
            Log.Info("Starting the world level " + worldId + " \"" + world.Name + "\"");
            SceneManager.LoadScene(GameScene.Name);
            yield break;
        }
        if (m_Launch.PlayCode is { } code)
        {
            var level = CustomLevelCheck.Import(code, DataManager.Instance!, out string? error);
            if (level is null)
            {
                Log.Error("The level code cannot be played: " + error);
                CustomPlay.Notice = error;
                SceneManager.LoadScene(MenuSceneBuilder.Name);
                yield break;
            }
            CustomPlay.Choose(level, null, null);
            app.SelectLevelType = LevelType.Custom;
            Log.Info("Starting the shared level \"" + level.Name + "\"");
            SceneManager.LoadScene(GameScene.Name);
            yield break;
        }
        if (m_Launch.Event)
        {
            app.EventNoCash = !(AdsManager.Instance?.IsVideoLoaded ?? false);
            app.SelectLevelType = LevelType.Event;
            app.SelectLevel(m_Launch.Level ?? app.GetGameSetting().eventLevel);
        }
        else
        {
            app.SelectLevelType = LevelType.Normal;
            app.SelectLevel(m_Launch.Level ?? app.CurrentLevel);
        }
        Log.Info("Starting level " + app.GetSelectLevel() + (m_Launch.Event ? " (event)" : ""));
        SceneManager.LoadScene(GameScene.Name);
    }
}
