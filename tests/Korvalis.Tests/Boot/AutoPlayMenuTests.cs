using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;
using Korvalis.Scenes;

namespace Korvalis.Tests.Boot;

/// <summary>A bot's run from the start-up through the menu into play and back, over the shipped content.</summary>
public sealed class AutoPlayMenuTests
{
    [Fact]
    public async Task The_bot_goes_from_the_menu_to_play_and_after_the_last_open_level_back_to_the_menu_and_into_play_again()
    {
        using var host = new HeadlessHost();
        // The profile service points the backend at the data folder; the one open level goes there.
        _ = AppManager.Instance;
        await CloudApp.DefaultInstance.Database.WriteAsync("settings/open_level", 1);
        var scenes = new List<string>();
        SceneManager.SceneLoaded += scenes.Add;
        try
        {
            GameBoot.Start(launch: new GameLaunch { Autoplay = true });
            PlayTwice(host, scenes);
        }
        finally
        {
            SceneManager.SceneLoaded -= scenes.Add;
        }
    }

    private static void PlayTwice(HeadlessHost host, List<string> scenes)
    {
        bool Reached(params string[] order) => scenes.Count >= order.Length && scenes.TakeLast(order.Length).SequenceEqual(order);
        Assert.True(host.RunUntil(() =>
        {
            Thread.Sleep(0);
            return Reached(MenuSceneBuilder.Name, GameScene.Name, MenuSceneBuilder.Name, GameScene.Name);
        }, 60 * 900), "scenes: " + string.Join(", ", scenes));
        Assert.Equal(LogoSceneBuilder.Name, scenes[0]);
        Assert.True(host.RunUntil(() => GameManager.Instance?.IsPlaying == true, 60 * 20));
        Assert.Equal(1, GameManager.Instance!.runStage);
    }
}
