using System.Numerics;
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Storage;
using Korvalis.Game;
using Korvalis.Profile;
using Korvalis.Replays;

namespace Korvalis.Tests.Replays;

/// <summary>A cleared level is raced against the ghost of its best run.</summary>
public sealed class GhostTests : IDisposable
{
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "korvalis-ghost-" + Guid.NewGuid().ToString("N"));

    /// <summary>The player's and the ghost's bar x and first ball after each frame of level 1, from the frame it was built.</summary>
    private sealed class Bars : Behaviour
    {
        public List<float> Player { get; } = [];

        public List<float?> Ghost { get; } = [];

        public List<Vector3?> FirstBall { get; } = [];

        public List<Vector3?> GhostBall { get; } = [];

        protected override void LateUpdate()
        {
            if (GameManager.Instance is not { IsDestroyed: false } game || game.runStage != 1 || game.CurrentState is GameManager.States.GameEndState)
                return;
            Player.Add(game.Player.Transform.Position.X);
            Ghost.Add(game.Ghost is { Active: true } ghost ? ghost.Position.X : null);
            FirstBall.Add(game.FirstBall?.Transform.Position);
            GhostBall.Add(game.Ghost is { BallShown: true } shown ? shown.BallPosition : null);
        }
    }

    private (Bars Bars, string Label, StepStates Steps, byte[] Run) PlayLevelOne()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true });
        var bars = new GameObject("bars").AddComponent<Bars>();
        GameObject.DontDestroyOnLoad(bars.GameObject);
        var steps = StepStates.Watch(1);
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GameEndState, 60 * 600));
        var game = GameManager.Instance!;
        return (bars, game.UI.ghostLabel.GameObject.ActiveSelf ? game.UI.ghostLabel.Text : "", steps, game.LastRunFile!);
    }

    [Fact]
    public void The_ghost_bar_and_ball_follow_the_best_run_and_the_hud_says_how_far_ahead_the_clear_came()
    {
        var (first, firstLabel, _, _) = PlayLevelOne();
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
        Assert.Equal(first.Player.Take(frames).Select(x => (float?)x), second.Ghost.Take(frames));
        Assert.Contains(first.Player, x => x != first.Player[0]);
        Assert.Equal(first.FirstBall.Take(frames), second.GhostBall.Take(frames));
        Assert.True(first.FirstBall.Take(frames).Distinct().Count() > 100, "the first ball hardly moved");
        Assert.Matches(@"^(AHEAD|BEHIND) [0-9]+\.[0-9] s$", secondLabel);
    }

    [Fact]
    public void The_ghost_changes_nothing_of_the_run_it_is_raced_in_and_stays_away_when_turned_off()
    {
        PlayLevelOne();
        var (on, _, onSteps, onRun) = PlayLevelOne();
        Assert.Contains(on.GhostBall, x => x is not null);
        Assert.True(onSteps.States.Count > 1000, onSteps.States.Count + " steps");

        // The raced run played back, where no ghost is drawn, goes through the very same states at every step.
        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
        {
            GameBoot.Start(launch: GameLaunch.PlayBack(ReplayFile.Decode(onRun, out _)!));
            var replayed = StepStates.Watch(1);
            Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 600));
            Assert.True(ReplayPlayback.Agrees);
            Assert.False(GameManager.Instance!.Ghost?.Active ?? false);
            Assert.Equal(onSteps.States, replayed.States);
        }

        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
        {
            GhostOption.On = false;
            PlayerPrefs.Save();
        }
        var (off, _, _, _) = PlayLevelOne();
        Assert.All(off.Ghost, x => Assert.Null(x));
        Assert.All(off.GhostBall, x => Assert.Null(x));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
