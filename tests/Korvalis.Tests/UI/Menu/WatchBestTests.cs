using Korvalis.Core;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.Tests.Replays;

namespace Korvalis.Tests.UI.Menu;

/// <summary>A level whose best run is kept offers to watch it from the level list.</summary>
public sealed class WatchBestTests
{
    [Fact]
    public void Watching_the_best_run_plays_it_back_without_an_advert_and_leads_back_to_the_menu_at_its_end()
    {
        using var world = new MenuWorld(stars: [3, 2]);
        var best = ReplayFileTests.Sample(level: 1);
        Directory.CreateDirectory(ReplayStore.Folder);
        Assert.True(ReplayFile.Save(best, ReplayStore.BestPath(LevelType.Normal, 1)));
        var level = LevelSelectionTests.OpenLevels(world);
        world.Host.RunFrame();

        bool Offers(int n) => LevelSelectionTests.Tile(level, n).Transform.Find("watch")!.GameObject.ActiveSelf;
        Assert.Equal([true, false, false, false], new[] { Offers(1), Offers(2), Offers(3), Offers(4) });

        world.Host.TapDesign(MenuWorld.Center(LevelSelectionTests.Tile(level, 1).Transform.Find("watch")!.GameObject));
        Assert.True(world.RunUntilGame());
        Assert.True(ReplayPlayback.Watching);
        Assert.Equal(best.Frames, ReplayPlayback.Current?.Frames);
        Assert.Equal(1, world.App.GetSelectLevel());
        Assert.Equal(0, world.InterstitialCount);

        // The sample was made of other rows than this level's, so its playback ends at once; the menu comes back.
        Assert.True(world.Host.RunUntil(() => SceneManager.ActiveSceneName == MenuSceneBuilder.Name, 60 * 5));
        Assert.Null(ReplayPlayback.Current);
        Assert.False(ReplayPlayback.Watching);
    }
}
