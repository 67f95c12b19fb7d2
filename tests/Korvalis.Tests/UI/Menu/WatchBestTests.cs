/*
 * Exercises the watch button that the level list shows for a level whose best run is stored. Each
 * test creates a MenuWorld first, because Digest reads DataManager.Instance. Then Keep writes a
 * replay to the best-run path of level 1, the level list is opened, and the button on that tile is
 * tapped. From there the static state of ReplayPlayback and the active scene tell whether the run
 * was played or refused. A refusal must leave the menu showing a notice and no playback pending.
 */
using Korvalis.Core;
using Korvalis.Data;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.Tests.Replays;
using Korvalis.UI;
using Korvalis.UI.Menu;

namespace Korvalis.Tests.UI.Menu;

/// <summary>A level whose best run is kept offers to watch it from the level list.</summary>
public sealed class WatchBestTests
{
    /// <summary>The digest of normal level <paramref name="level"/> as the loaded tables make it, or of <paramref name="rows"/> in place of its own.</summary>
    private static byte[] Digest(int level, List<List<KVBrick?>>? rows = null)
    {
        // Without rows the digest covers the level's own rows, so a replay carrying it matches the
        // loaded tables; passing altered rows gives a digest that does not.
        var data = DataManager.Instance!;
        return StageDigest.Of(data.GetStageInfo(level)!, rows ?? data.GetStageData(level), data.GetDropItem);
    }

    /// <summary>
    /// The path is that of level 1 whatever level the run itself names, which is how the "another
    /// level" case puts a run of level 2 in the place of level 1's.
    /// </summary>
    private static string Keep(RunReplay best)
    {
        string path = ReplayStore.BestPath(LevelType.Normal, 1);
        Directory.CreateDirectory(ReplayStore.Folder);
        Assert.True(ReplayFile.Save(best, path));
        return path;
    }

    /// <summary>
    /// A tile without a stored run has the "watch" child too, only inactive, so tests must read
    /// ActiveSelf and not look for a missing child.
    /// </summary>
    private static Engine.Objects.GameObject WatchButton(UILevel level, int n) => LevelSelectionTests.Tile(level, n).Transform.Find("watch")!.GameObject;

    [Fact]
    public void Watching_a_best_run_that_plays_here_plays_it_back_without_an_advert_and_leads_back_to_the_menu_at_its_end()
    {
        using var world = new MenuWorld(stars: [3, 2]);
        // The sample's own digest does not match the loaded level, so it has to be replaced for
        // the run to count as playable.
        var best = ReplayFileTests.Sample(level: 1) with { StageDigest = Digest(1) };
        Keep(best);
        var level = LevelSelectionTests.OpenLevels(world);
        world.Host.RunFrame();

        bool Offers(int n) => WatchButton(level, n).ActiveSelf;
        // Only level 1 has a stored run; level 2 shows that a level without one gets no button.
        Assert.Equal([true, false, false, false], new[] { Offers(1), Offers(2), Offers(3), Offers(4) });

        world.Host.TapDesign(MenuWorld.Center(WatchButton(level, 1)));
        Assert.True(world.RunUntilGame());
        Assert.True(ReplayPlayback.Watching);
        Assert.Equal(best.Frames, ReplayPlayback.Current?.Frames);
        Assert.Equal(1, world.App.GetSelectLevel());
        Assert.Equal(0, world.InterstitialCount);
        // The level was built and the run taken as one of it: the playback began.
        Assert.True(world.Host.RunUntil(() => ReplayPlayback.Playing, 60 * 5));
        Assert.Null(ReplayPlayback.Problem);

        // The sample holds no frames, so its playback runs out; the menu comes back.
        Assert.True(world.Host.RunUntil(() => SceneManager.ActiveSceneName == MenuSceneBuilder.Name, 60 * 20));
        // Both must be cleared on the way back, or the next game started from the menu could still
        // be taken for a playback.
        Assert.Null(ReplayPlayback.Current);
        Assert.False(ReplayPlayback.Watching);
    }

    /// <summary>
    /// The first value selects how the stored run is spoiled in the test below, and the second is
    /// the exact reason the notice must give. The simulation versions are built from the constant,
    /// so the texts follow when it changes.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // The sample of the old test: a made-up digest, as of rows no build of this level had.
        { "made-up digest", "it was played on level 1 as another version of the game makes it: the level's rows differ from this version's." },
        { "other rows", "it was played on level 1 as another version of the game makes it: the level's rows differ from this version's." },
        { "older simulation", "the replay was made by simulation version " + (ReplayFile.SimulationVersion - 1) + "; this build plays version " + ReplayFile.SimulationVersion + ", so it would not play the same." },
        { "another level", "the replay is of level 2, not of level 1." },
        { "frames missing", "the replay file is damaged: it holds fewer frames than it says." },
        { "damaged", "the replay file is damaged: its checksum does not match." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Watching_a_best_run_that_would_not_play_back_here_stays_on_the_list_says_why_and_keeps_the_run(string kept, string reason)
    {
        using var world = new MenuWorld(stars: [3, 2]);
        var playable = ReplayFileTests.Sample(level: 1) with { StageDigest = Digest(1) };
        // Most cases change one property of a playable run, so that only the tested check can
        // refuse it. The run of level 2 carries level 2's valid digest for the same reason, and
        // "frames missing" claims 3 frames where the sample holds none. "damaged" takes the last
        // arm and is spoiled on disk afterwards.
        string path = Keep(kept switch
        {
            "made-up digest" => ReplayFileTests.Sample(level: 1),
            "other rows" => playable with { StageDigest = Digest(1, [.. DataManager.Instance!.GetStageData(1), [null]]) },
            "older simulation" => playable with { SimulationVersion = ReplayFile.SimulationVersion - 1 },
            "another level" => ReplayFileTests.Sample(level: 2) with { StageDigest = Digest(2) },
            "frames missing" => playable with { FrameCount = 3 },
            _ => playable,
        });
        // The bit is flipped after saving, so the checksum in the file still belongs to the
        // unchanged bytes. XOR with 1 changes the byte whatever its value was.
        if (kept == "damaged")
        {
            byte[] bytes = File.ReadAllBytes(path);
            bytes[12] ^= 1;
            File.WriteAllBytes(path, bytes);
        }
        // Read after any damage was done, so the comparison at the end shows that a refusal
        // neither deletes nor rewrites the file.
        byte[] file = File.ReadAllBytes(path);
        var level = LevelSelectionTests.OpenLevels(world);
        world.Host.RunFrame();
        // The button is offered even for a run that cannot be played; the refusal comes only with
        // the tap.
        Assert.True(WatchButton(level, 1).ActiveSelf);

        world.Host.TapDesign(MenuWorld.Center(WatchButton(level, 1)));
        world.Host.RunSeconds(0.5f);
        MenuWorld.AssertNotice("NOTICE", "The best run of level 1 cannot be watched here: " + reason + " The level itself can still be played.");
        world.PressOk();
        world.Host.RunSeconds(1f);

        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.True(world.Menu.levelMenu.ActiveSelf);
        // With the touch block still on, the list would be visible but take no taps.
        Assert.False(world.Menu.touchBlock.ActiveSelf);
        Assert.Null(UIPopupBase.CurrentPopup());
        Assert.Null(ReplayPlayback.Current);
        Assert.False(ReplayPlayback.Watching);
        Assert.Equal(0, world.InterstitialCount);
        Assert.Equal(file, File.ReadAllBytes(path));
        Assert.True(WatchButton(level, 1).ActiveSelf);
    }

    [Fact]
    public void A_best_run_of_a_level_this_build_cannot_build_is_refused_without_saying_the_level_can_be_played()
    {
        using var world = new MenuWorld(stars: [3, 2]);
        Keep(ReplayFileTests.Sample(level: 1) with { StageDigest = Digest(1) });
        var level = LevelSelectionTests.OpenLevels(world);
        world.Host.RunFrame();
        // Shows that the level is playable before the change, so the speed of 0 is the sole cause
        // of the refusal.
        Assert.Null(KeptBest.LevelProblem(1, DataManager.Instance!));
        // This relies on GetStageInfo returning the loaded object itself, so that the check made
        // on the tap sees the new speed. The digest was taken earlier, from the intact level.
        DataManager.Instance!.GetStageInfo(1)!.BallSpeed = 0;

        world.Host.TapDesign(MenuWorld.Center(WatchButton(level, 1)));
        world.Host.RunSeconds(0.5f);
        MenuWorld.AssertNotice("NOTICE", "The best run of level 1 cannot be watched here: level 1 cannot be played: BallSpeed is 0; it must be from 1 to 20.");
        world.PressOk();
        Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
        Assert.Null(ReplayPlayback.Current);
    }
}
