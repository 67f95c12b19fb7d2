using Korvalis.Game;
using Korvalis.Levels;
using Korvalis.Profile;

namespace Korvalis.Tests.Levels;

/// <summary>Playing a level of the player's in the Game scene: nothing paid into the profile, a best time of its own.</summary>
public sealed class CustomPlayTests : IDisposable
{
    private readonly EditorWorld m_World = new(gold: 500);

    public void Dispose() => m_World.Dispose();

    private string ProfileFile => Path.Combine(m_World.DataDir, "388e8d19bf9740f95858eb22b4fa7d4f");

    /// <summary>
    /// Null stands for a missing file, so the before-and-after comparison also fails when a play
    /// creates one.
    /// </summary>
    private byte[]? ProfileBytes() => File.Exists(ProfileFile) ? File.ReadAllBytes(ProfileFile) : null;

    private static string Label(Engine.Objects.GameObject screen, string path) => screen.Transform.Find(path)!.GameObject.GetComponent<Engine.UI.UILabel>()!.Text;

    /// <summary>
    /// Brings breakable bricks down to zero hit points by direct hits instead of waiting for a ball
    /// to reach them, then waits for the result screen. The loop walks a copy, so bricks may leave
    /// BrickList meanwhile.
    /// </summary>
    private void ClearLevel(GameManager game)
    {
        m_World.Host.Tap(Tests.Game.GameWorld.ScreenOf(game.Player.Transform.Position));
        m_World.Host.RunSeconds(1f);
        foreach (var brick in game.BrickList.Where(b => b.breakable).ToList())
        {
            while (brick.GetHp() > 0)
                brick.Hit();
        }
        Assert.True(m_World.Host.RunUntil(() => game.UI.resultUI.ActiveSelf, 240));
        m_World.Host.RunSeconds(2f);
    }

    [Fact]
    public void A_clear_of_my_level_pays_no_gold_and_no_stars_but_keeps_the_best_time()
    {
        var level = LevelCodeTests.Drawn("Mine", 5, 100, 4, ["1111", "2222"]);
        string id = MyLevels.Save(new MyLevel { Level = level })!;
        var app = AppManager.Instance!;
        var profile = ProfileBytes();

        var game = m_World.Play(level, id);
        ClearLevel(game);

        Assert.Equal(500, app.Gold);
        Assert.Equal([3, 2], app.userData!.clearLevels);
        Assert.Equal(3, app.CurrentLevel);
        Assert.Equal(profile, ProfileBytes());
        Assert.False(game.UI.AdvButton.GameObject.ActiveInHierarchy);
        // A level of the player's earns no stars, so the result shows none, only its time and best.
        Assert.False(game.UI.resultUI.Transform.Find("stars")!.GameObject.ActiveSelf);
        Assert.Equal(GameUI.ClearTitle, Label(game.UI.resultUI, "title"));
        Assert.Equal(GameUI.MyLevelsText, Label(game.UI.resultUI, "buttons/event/home/text"));
        float best = MyLevels.Open(id)!.BestSeconds!.Value;
        Assert.Equal(game.UI.BestSeconds, best);
        Assert.InRange(best, 0.5f, 10f);

        // A slower clear keeps the better time; the saved level records only its best.
        Assert.True(MyLevels.RecordClear(id, best + 5f));
        Assert.Equal(best, MyLevels.Open(id)!.BestSeconds);
        Assert.True(MyLevels.RecordClear(id, best - 0.25f));
        Assert.Equal(best - 0.25f, MyLevels.Open(id)!.BestSeconds);
    }

    [Fact]
    public void A_failed_play_of_my_level_retries_for_nothing()
    {
        var level = LevelCodeTests.Drawn("Mine", 5, 100, 4, ["1111"]);
        var game = m_World.Play(level);
        foreach (var ball in game.BallList.ToList())
            game.RemoveBall(ball);
        Assert.True(m_World.Host.RunUntil(() => game.UI.failedUI.ActiveSelf, 120));

        Assert.Equal(0, game.UI.RetryCost);
        // Going on costs nothing, so no price shows, and home is the list of My levels it came from.
        Assert.False(game.UI.failedUI.Transform.Find("retry/gold")!.GameObject.ActiveSelf);
        Assert.Equal(GameUI.ContinueText, Label(game.UI.failedUI, "retry/text"));
        Assert.Equal(GameUI.MyLevelsText, Label(game.UI.failedUI, "home/text"));
        Assert.Equal(GameUI.MyLevelsText, Label(game.UI.pauseUI, "home/text"));
        game.UI.OnClickRetry();
        Assert.True(m_World.Host.RunUntil(() => game.CurrentState is GameManager.States.GamePlayState && !game.UI.failedUI.ActiveSelf, 120));
        Assert.Equal(500, AppManager.Instance!.Gold);
        Assert.Equal("Mine", game.UI.labelLevel.Text);
    }
}
