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

    /// <summary>The player's and the ghost's bar x after each frame of level 1, from the frame it was built.</summary>
    private sealed class Bars : Behaviour
    {
        public List<float> Player { get; } = [];

        public List<float?> Ghost { get; } = [];

        protected override void LateUpdate()
        {
            if (GameManager.Instance is not { IsDestroyed: false } game || game.runStage != 1 || game.CurrentState is GameManager.States.GameEndState)
                return;
            Player.Add(game.Player.Transform.Position.X);
            Ghost.Add(game.Ghost is { Active: true } ghost ? ghost.Position.X : null);
        }
    }

    private (Bars Bars, string Label) PlayLevelOne()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start(launch: new GameLaunch { Level = 1, Autoplay = true });
        var bars = new GameObject("bars").AddComponent<Bars>();
        GameObject.DontDestroyOnLoad(bars.GameObject);
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GameEndState, 60 * 600));
        return (bars, GameManager.Instance!.UI.ghostLabel.GameObject.ActiveSelf ? GameManager.Instance.UI.ghostLabel.Text : "");
    }

    [Fact]
    public void The_ghost_bar_follows_the_best_run_and_the_hud_says_how_far_ahead_the_clear_came()
    {
        var (first, firstLabel) = PlayLevelOne();
        Assert.All(first.Ghost, x => Assert.Null(x));
        Assert.Equal("", firstLabel);
        Assert.True(File.Exists(Path.Combine(m_Data, ReplayStore.FolderName, "level-1-best.kvr")));

        // Played again, the ghost bar stands where the first run's bar stood, frame for frame from the level's start.
        var (second, secondLabel) = PlayLevelOne();
        int frames = Math.Min(first.Player.Count, second.Ghost.Count);
        Assert.True(frames > 1000, frames + " frames");
        Assert.Equal(first.Player.Take(frames).Select(x => (float?)x), second.Ghost.Take(frames));
        Assert.Contains(first.Player, x => x != first.Player[0]);
        Assert.Matches(@"^(AHEAD|BEHIND) [0-9]+\.[0-9] s$", secondLabel);
    }

    [Fact]
    public void The_ghost_stays_away_when_the_player_turned_it_off()
    {
        PlayLevelOne();
        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data }))
        {
            GhostOption.On = false;
            PlayerPrefs.Save();
        }
        var (off, _) = PlayLevelOne();
        Assert.All(off.Ghost, x => Assert.Null(x));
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
