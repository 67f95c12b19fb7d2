/*
 * Follows an event run from the leaderboard popup into playback and back to the menu.
 * RecordEventRun gets a real run file from one headless game; OpenMenu starts another on the same
 * data folder and makes event scores need a replay. Report then hands in a score with its file,
 * OpenBoard waits until the rows and their replays are there, and the test taps a row's play
 * button. One test watches the run to its end, the other lists files that must be refused with a
 * notice.
 */
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Game;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Replays;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.UI;
using Korvalis.UI.Social;

namespace Korvalis.Tests.Replays;

/// <summary>A run listed on the event leaderboard is watched from it.</summary>
public sealed class LeaderboardPlayTests : IDisposable
{
    private static readonly string Board = GPGSIds.leaderboard_event_level_leaderboard;

    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "korvalis-board-" + Guid.NewGuid().ToString("N"));

    /// <summary>The bot plays the event level once; the file of its run.</summary>
    private byte[] RecordEventRun()
    {
        // The host ends with this method, so the menu game opened later on the same folder does
        // not overlap with it. The run is returned as bytes and outlives it.
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start(launch: new GameLaunch { Event = true, Autoplay = true });
        // The limit is 108000 frames, half an hour of play at 60 frames a second.
        Assert.True(host.RunUntil(() => GameManager.Instance?.CurrentState is GameManager.States.GameEndState, 60 * 60 * 30));
        return GameManager.Instance!.LastRunFile!;
    }

    /// <summary>Starts the game in the menu, its games service taking event scores only with a replay that plays back to them.</summary>
    private static LocalGamesService OpenMenu(HeadlessHost host)
    {
        GameBoot.Start();
        // The scene alone is not enough: the leaderboard is opened through PlatformManager, so its
        // instance must exist as well.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MenuSceneBuilder.Name && PlatformManager.Instance is not null, 60 * 20));
        host.RunSeconds(2f);
        EventScores.RequireReplays(new InProcessReplayCheck());
        // Returned as the concrete type because a test needs ProvenBoards; Report gets by with the
        // interface.
        return (LocalGamesService)GamesServices.Current;
    }

    private static void Report(HeadlessHost host, IGamesService games, long score, byte[] replay)
    {
        // Null means that no answer has come yet, which keeps a refused score (false) apart from
        // one still being checked.
        bool? taken = null;
        games.ReportScore(score, Board, replay, ok => taken = ok);
        // Headless frames pass faster than real time, while the replay check takes real time on
        // the side. Sleeping a millisecond per try makes the 5000 tries last five seconds or more.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return taken is not null; }, 5000));
        Assert.True(taken);
    }

    private static UIPopupLeaderboard OpenBoard(HeadlessHost host, int replays)
    {
        var board = PlatformManager.Instance!.ShowLeaderboardUI()!;
        // Waits for the scores and also for the replays of the first rows, since a row's play
        // button is of use only once its replay is known.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return board.IsLoaded && Enumerable.Range(0, replays).All(board.HasReplay); }, 5000));
        host.RunSeconds(0.5f);
        return board;
    }

    private static UIWidget Play(UIPopupLeaderboard board, int row) =>
        board.Transform.Find("list/row_" + row + "/play")!.GameObject.GetComponent<UIWidget>()!;

    [Fact]
    public void Pressing_play_on_a_listed_run_watches_it_to_its_result_and_brings_the_leaderboard_back()
    {
        byte[] file = RecordEventRun();
        var recorded = ReplayFile.Decode(file, out _)!;
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        var games = OpenMenu(host);
        Report(host, games, recorded.Result.PlayTimeMs, file);
        // Noted before the run is watched, to show at the end that watching a run neither pays nor
        // costs anything.
        int gold = AppManager.Instance!.Gold;
        int cash = AppManager.Instance.Cash;

        var board = OpenBoard(host, replays: 1);
        // The event score is the play time in milliseconds, and the board holds this one entry.
        Assert.Equal([recorded.Result.PlayTimeMs], board.Scores.Select(s => s.Score));
        Assert.True(Play(board, 0).GameObject.ActiveSelf);
        host.TapDesign(Play(board, 0).WorldRect.Center);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == GameScene.Name && GameManager.Instance is not null, 600));
        Assert.True(ReplayPlayback.Watching);

        Assert.True(host.RunUntil(() => ReplayPlayback.Finished, 60 * 60 * 30));
        Assert.Null(ReplayPlayback.Problem);
        Assert.True(ReplayPlayback.Agrees);
        Assert.Equal(recorded.Result, ReplayPlayback.Replayed);

        // Nothing is pressed here: once the playback has finished, the game goes back to the menu
        // by itself.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MenuSceneBuilder.Name, 60 * 10));
        host.RunSeconds(1f);
        var again = UIPopupBase.CurrentPopup() as UIPopupLeaderboard;
        Assert.True(again is { IsDestroyed: false } && again != board, "the leaderboard is open again in the new menu");
        Assert.Null(ReplayPlayback.Current);
        Assert.Equal((gold, cash), (AppManager.Instance!.Gold, AppManager.Instance.Cash));
    }

    [Fact]
    public void A_listed_run_whose_replay_is_refused_says_why_and_nothing_else_happens()
    {
        var run = ReplayFileTests.Sample(level: 1);
        byte[] normal = ReplayFile.Encode(run);
        byte[] damaged = (byte[])normal.Clone();
        // The change lies behind the four opening letters, so the file is still taken for a replay
        // and fails on its checksum.
        damaged[10] ^= 1;
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        var games = OpenMenu(host);
        // The board is open to any score here, so that the refusal is the leaderboard's own.
        games.ProvenBoards.Clear();
        // The board lists the highest score first, so the damaged file is row 0, the run of a
        // normal level row 1, and the score without a replay row 2. The cases below rely on this
        // order.
        Report(host, games, 2000, damaged);
        Report(host, games, 1000, normal);
        games.ReportScore(500, Board);

        var board = OpenBoard(host, replays: 2);
        Assert.False(board.HasReplay(2));
        // A row without a replay still has its button object, but it is not shown.
        Assert.False(Play(board, 2).GameObject.ActiveSelf);
        foreach (var (row, message) in new[]
        {
            (0, "The replay file is damaged: its checksum does not match."),
            (1, "The replay is of level 1, not of an event level."),
        })
        {
            host.TapDesign(Play(board, row).WorldRect.Center);
            host.RunSeconds(0.5f);
            var notice = UIPopupBase.CurrentPopup()!;
            Assert.Equal((UIPopupLeaderboard.CannotPlayTitle, message), (notice.PopupTitle, notice.PopupText));
            // The notice lies on top of the leaderboard and must be closed before the next row can
            // be tapped.
            UIPopupBase.Pop(notice);
            host.RunSeconds(0.5f);
            Assert.Equal(MenuSceneBuilder.Name, SceneManager.ActiveSceneName);
            Assert.Null(ReplayPlayback.Current);
            Assert.Same(board, UIPopupBase.CurrentPopup());
        }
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
