/*
 * Plays levels with the bot in headless hosts and checks that the ghost of the best run repeats
 * that run frame for frame without disturbing the new one. A test opens several hosts one after
 * another on one data folder, so the best run, the saved levels and the options pass from one host
 * to the next through the files there. A Bars behaviour writes down the positions of player and
 * ghost in each session, and the test compares the player lists of one run with the ghost lists of
 * the next. StepStates supplies the finer comparison, by physics step.
 */
using System.Numerics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Core;
using Korvalis.Engine.Scenes;
using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Scenes;
using Korvalis.Tests.Levels;
using Korvalis.Profile;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>A cleared level is raced against the ghost of its best run.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance keeps best runs of other tests from showing up as
    /// ghosts.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "korvalis-ghost-" + Guid.NewGuid().ToString("N"));

    /// <summary>The player's and the ghost's bar x and first ball after each frame of a level (1, or 0 for one of the player's), from the frame it was built.</summary>
    private sealed class Bars : Behaviour
    {
        public int Level { get; set; } = 1;

        /// <summary>The session whose frames are written down; any while null.</summary>
        public GameManager? Session { get; set; }

        /// <summary>
        /// The four lists grow together, one entry per recorded frame, so the same index means the
        /// same frame in each of them.
        /// </summary>
        public List<float> Player { get; } = [];

        public List<float?> Ghost { get; } = [];

        public List<Vector3?> FirstBall { get; } = [];

        public List<Vector3?> GhostBall { get; } = [];

        protected override void LateUpdate()
        {
            // Leaves out frames without a live session, of another level, after the end of the
            // game or of a session other than the chosen one; any of these would shift the indexes
            // and spoil the comparison between runs.
            if (GameManager.Instance is not { IsDestroyed: false } game || game.runStage != Level || game.CurrentState is GameManager.States.GameEndState
                || (Session is not null && game != Session))
                return;
            Player.Add(game.Player.Transform.Position.X);
            // Null stands for a frame without a ghost, which keeps the list in step with the
            // player's.
            Ghost.Add(game.Ghost is { Active: true } ghost ? ghost.Position.X : null);
            FirstBall.Add(game.FirstBall?.Transform.Position);
            GhostBall.Add(game.Ghost is { BallShown: true } shown ? shown.BallPosition : null);
        }
    }

    private (Bars Bars, string Label, StepStates Steps, byte[] Run) PlayLevelOne()
    {
        // Disposed on return, which ends the game; the lists in the returned Bars can still be
        // read.
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true });
        var bars = new GameObject("bars").AddComponent<Bars>();
        // The recorder has to outlive the scene loads between boot and the end of the level.
        GameObject.DontDestroyOnLoad(bars.GameObject);
        var steps = StepStates.Watch(1);
        // Gives up after 36,000 frames, ten minutes of play at 60 frames a second.
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GameEndState, 60 * 600));
        var game = GameManager.Instance!;
        // A hidden label is returned as empty text, so whatever text it holds does not count.
        return (bars, game.UI.ghostLabel.GameObject.ActiveSelf ? game.UI.ghostLabel.Text : "", steps, game.LastRunFile!);
    }

    [Fact]
    public void The_ghost_bar_and_ball_follow_the_best_run_and_the_hud_says_how_far_ahead_the_clear_came()
    {
        var (first, firstLabel, _, _) = PlayLevelOne();
        // The data folder starts out empty, so the first run has no best run to race.
        Assert.All(first.Ghost, x => Assert.Null(x));
        Assert.All(first.GhostBall, x => Assert.Null(x));
        Assert.Equal("", firstLabel);
        Assert.True(File.Exists(Path.Combine(m_Data, ReplayStore.FolderName, "level-1-best.kvr")));
        Assert.True(File.Exists(Path.Combine(m_Data, ReplayStore.FolderName, "level-1-best.kvb")));

        // Played again, the ghost bar stands where the first run's bar stood, and the ghost's ball
        // where its first ball stood (none once it was gone), frame for frame from the level's start.
        var (second, secondLabel, _, _) = PlayLevelOne();
        int frames = Math.Min(first.Player.Count, second.Ghost.Count);
        Assert.True(frames > 1000, frames + " frames");
        // The player's positions are made nullable only to match the type of the ghost list.
        Assert.Equal(first.Player.Take(frames).Select(x => (float?)x), second.Ghost.Take(frames));
        // Guards against an empty success: two bars that never moved would also agree.
        Assert.Contains(first.Player, x => x != first.Player[0]);
        Assert.Equal(first.FirstBall.Take(frames), second.GhostBall.Take(frames));
        Assert.True(first.FirstBall.Take(frames).Distinct().Count() > 100, "the first ball hardly moved");
        Assert.Matches(@"^(AHEAD|BEHIND) [0-9]+\.[0-9] s$", secondLabel);
    }

    [Fact]
    public void The_ghost_changes_nothing_of_the_run_it_is_raced_in_and_stays_away_when_turned_off()
    {
        // Played only to leave a best run behind; the next run is the one that races a ghost.
        PlayLevelOne();
        var (on, _, onSteps, onRun) = PlayLevelOne();
        // Makes sure a ghost really was there, as otherwise the comparison below would prove
        // nothing.
        Assert.Contains(on.GhostBall, x => x is not null);
        Assert.True(onSteps.States.Count > 1000, onSteps.States.Count + " steps");

        // The raced run played back, where no ghost is drawn, goes through the very same states at every step.
        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
        {
            GameBoot.Start(launch: GameLaunch.PlayBack(ReplayFile.Decode(onRun, out _)!));
            var replayed = StepStates.Watch(1);
            Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 600));
            Assert.True(ReplayPlayback.Agrees);
            // The playback may have no ghost object at all or an inactive one; both pass.
            Assert.False(GameManager.Instance!.Ghost?.Active ?? false);
            Assert.Equal(onSteps.States, replayed.States);
        }

        // The option is switched off in a host of its own and saved, so the next host reads it
        // from the data folder at its start.
        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
        {
            GhostOption.On = false;
            PlayerPrefs.Save();
        }
        var (off, _, _, _) = PlayLevelOne();
        Assert.All(off.Ghost, x => Assert.Null(x));
        Assert.All(off.GhostBall, x => Assert.Null(x));
    }

    /// <summary>
    /// The bot plays <paramref name="level"/> as the saved level of the player's <paramref name="id"/>:
    /// the game starts on its share code (which is not kept), and once that plays the saved level is chosen and the Game scene loaded again.
    /// </summary>
    private (Bars Bars, string Label) PlayMine(CustomLevel level, string id)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start(launch: new GameLaunch { PlayCode = LevelCode.Encode(level), Autoplay = true });
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GamePlayState, 60 * 60));
        // Kept so the wait below can tell the new session from this one.
        var shared = GameManager.Instance!;
        CustomPlay.Choose(level, id, null);
        SceneManager.LoadScene(GameScene.Name);
        // Waits for a different session that already has a state. Both runs of a comparison start
        // recording at this same point, so their frames line up.
        Assert.True(host.RunUntil(() => GameManager.Instance is { } g && g != shared && g.CurrentState is not null, 60 * 10));
        var bars = new GameObject("bars").AddComponent<Bars>();
        // A session of the player's own level has run stage 0, and Bars would skip its frames with
        // the default of 1.
        bars.Level = 0;
        bars.Session = GameManager.Instance;
        GameObject.DontDestroyOnLoad(bars.GameObject);
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GameEndState, 60 * 600));
        var game = GameManager.Instance!;
        return (bars, game.UI.ghostLabel.GameObject.ActiveSelf ? game.UI.ghostLabel.Text : "");
    }

    /// <summary>
    /// Saves the level in a short-lived host on the same data folder and returns its id. Without an
    /// id the level is saved as a new one; with the id of a saved level it replaces that level.
    /// </summary>
    private string SaveMine(CustomLevel level, string? id = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        return MyLevels.Save(new MyLevel { Id = id ?? "", Level = level })!;
    }

    [Fact]
    public void A_saved_level_of_the_player_s_keeps_its_best_run_and_races_its_ghost_until_it_is_edited()
    {
        var level = LevelCodeTests.Drawn("mine", 6, 100, 4, ["11111111", "1.1111.1"]);
        string id = SaveMine(level);
        string best = Path.Combine(m_Data, ReplayStore.FolderName, "mine-" + id + "-best.kvr");

        var (first, _) = PlayMine(level, id);
        Assert.All(first.Ghost, x => Assert.Null(x));
        Assert.True(File.Exists(best));
        Assert.True(File.Exists(Path.ChangeExtension(best, ".kvb")));
        // Loaded now because the clear of the edited level later overwrites this file.
        var firstBest = ReplayFile.Load(best, out _)!;
        Assert.Equal(LevelType.Custom, firstBest.LevelType);

        var (second, label) = PlayMine(level, id);
        int frames = Math.Min(first.Player.Count, second.Ghost.Count);
        // Too short a run would make the comparison below say little.
        Assert.True(frames > 300, frames + " frames");
        Assert.Equal(first.Player.Take(frames).Select(x => (float?)x), second.Ghost.Take(frames));
        Assert.Equal(first.FirstBall.Take(frames), second.GhostBall.Take(frames));
        Assert.Matches(@"^(AHEAD|BEHIND) [0-9]+\.[0-9] s$", label);

        // Edited, the level is raced against no ghost, and its next clear is its best.
        var edited = LevelCodeTests.Drawn("mine", 6, 100, 4, ["11111111", "11111111"]);
        // Saved under the same id, so only the content of the level tells the old best run from
        // the new one.
        SaveMine(edited, id);
        var (third, _) = PlayMine(edited, id);
        Assert.All(third.Ghost, x => Assert.Null(x));
        Assert.All(third.GhostBall, x => Assert.Null(x));
        var kept = ReplayFile.Load(best, out _)!;
        Assert.True(kept.Result.Cleared);
        // The digest follows the level's rows: the second row changed from 1.1111.1 to 11111111,
        // so the kept run belongs to the edited level.
        Assert.NotEqual(firstBest.StageDigest, kept.StageDigest);

        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
            Assert.True(MyLevels.Delete(id));
        // Deleting the level also removes both files of its best run, so nothing is left under its
        // id.
        Assert.False(File.Exists(best));
        Assert.False(File.Exists(Path.ChangeExtension(best, ".kvb")));
    }

    [Fact]
    public void A_saved_level_of_the_brick_kinds_and_the_newer_items_races_the_ghost_of_its_best_run()
    {
        // Explosive, regrowing, hidden, moving and phasing bricks, and bricks that drop the catch, the laser and fire balls.
        var types = new Dictionary<char, int> { ['1'] = 1, ['E'] = 1001, ['R'] = 2001, ['H'] = 3001, ['M'] = 4001, ['F'] = 5001, ['c'] = 81, ['z'] = 91, ['f'] = 111 };
        // Each character of a row is looked up in the types above, and a dot leaves the place
        // empty, so the second row holds a single moving brick with room to move.
        var level = LevelCodeTests.Drawn("kinds", 6, 100, 4, ["1E1RR1E1", "M.......", "1H1FF1H1", "c1z11f11"], types);
        string id = SaveMine(level);

        // The first run sets the best and the second races it. These bricks and items change
        // during play, so the frames agree only if they behave the same way in both runs.
        var (first, _) = PlayMine(level, id);
        var (second, label) = PlayMine(level, id);

        int frames = Math.Min(first.Player.Count, second.Ghost.Count);
        Assert.True(frames > 300, frames + " frames");
        Assert.Equal(first.Player.Take(frames).Select(x => (float?)x), second.Ghost.Take(frames));
        Assert.Equal(first.FirstBall.Take(frames), second.GhostBall.Take(frames));
        Assert.Matches(@"^(AHEAD|BEHIND) [0-9]+\.[0-9] s$", label);
    }

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleaning up does not fail a test that passed.
        try
        {
            Directory.Delete(m_Data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
