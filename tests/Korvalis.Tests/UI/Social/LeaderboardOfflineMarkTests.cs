/*
 * Checks where the event leaderboard draws its offline mark. A real game is booted into a
 * temporary data folder, then ListedScores replaces the games service and the leaderboard is
 * opened on its three runs. Label and Printed measure the texts of a row, so the mark can be shown
 * to fit between time and date without touching either.
 */
using Korvalis.Boot;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.UI;
using Korvalis.Platform.GamesService;
using Korvalis.Scenes;
using Korvalis.Services;
using Korvalis.UI.Social;

namespace Korvalis.Tests.UI.Social;

/// <summary>The event leaderboard marks a run played offline beside its time, as the games service lists it.</summary>
public sealed class LeaderboardOfflineMarkTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance a folder of its own, so no earlier profile can
    /// influence the boot; Dispose deletes it.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "korvalis-offline-mark-" + Guid.NewGuid().ToString("N"));

    /// <summary>A games service that lists the player's scores it is given, and nothing else.</summary>
    private sealed class ListedScores(IReadOnlyList<ScoreRecord> scores) : IGamesService
    {
        public bool IsAuthenticated => true;

        /// <summary>
        /// The id equals the one in the listed scores, which makes them this player's runs.
        /// </summary>
        public GamesPlayer? LocalPlayer { get; } = new("p1", "Ada");

        public void Authenticate(Action<bool> done) => done(true);

        public void SignOut()
        {
        }

        public string? GetIdToken() => null;

        public Task<GamesPlayer?> VerifyIdTokenAsync(string idToken) => Task.FromResult<GamesPlayer?>(null);

        public void UnlockAchievement(string achievementId, Action<bool>? done = null) => done?.Invoke(true);

        public void ReportScore(long score, string leaderboardId, Action<bool>? done = null) => done?.Invoke(true);

        public Task<IReadOnlyList<AchievementRecord>> LoadAchievementsAsync() => Task.FromResult<IReadOnlyList<AchievementRecord>>([]);

        public Task<IReadOnlyList<ScoreRecord>> LoadScoresAsync(string leaderboardId, bool lowerIsBetter) => Task.FromResult(scores);

        /// <summary>
        /// Board, sort direction and count are ignored, so the popup gets the same three runs
        /// whichever of the two load methods it calls.
        /// </summary>
        public Task<IReadOnlyList<ScoreRecord>> LoadPlayerScoresAsync(string leaderboardId, bool lowerIsBetter, int count) => Task.FromResult(scores);
    }

    private static UILabel Label(Transform row, string name) => row.Find(name)!.GameObject.GetComponent<UILabel>()!;

    // Where a label's printed text begins and ends across its row.
    private static (float Left, float Right) Printed(UILabel label)
    {
        // The left edge of the label's box in row coordinates. For x = -50, a width of 100 and 30
        // of printed text, a right-aligned label gives 20 to 50 and any other -50 to -20.
        float x = label.Transform.LocalPosition.X + label.LocalRect.X;
        float width = label.PrintedSize.X;
        return label.Alignment == UITextAlignment.Right ? (x + label.Width - width, x + label.Width) : (x, x + width);
    }

    [Fact]
    public void A_run_played_offline_is_marked_between_its_time_and_its_date_and_an_online_run_is_not()
    {
        var day = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
        // The longest run a proven board takes is an hour; the shortest time leaves the most room.
        ScoreRecord[] scores = [new("p1", "Ada", 3_599_999, day, Offline: true), new("p1", "Ada", 245_120, day), new("p1", "Ada", 1_000, day, Offline: true)];
        using var host = new HeadlessHost(new HeadlessOptions { DataDir = m_Data });
        GameBoot.Start();
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == MenuSceneBuilder.Name && PlatformManager.Instance is not null, 60 * 20));
        // This must come after the boot has finished and before the leaderboard is opened, so that
        // the board loads from this service.
        GamesServices.SetCurrent(new ListedScores(scores));

        var board = PlatformManager.Instance!.ShowLeaderboardUI()!;
        Assert.True(host.RunUntil(() => board.IsLoaded, 600));
        host.RunSeconds(0.5f);

        // These are the offline runs. The online run has the middle time, so it is row 1 whether
        // the rows are sorted up or down.
        foreach (int i in new[] { 0, 2 })
        {
            var row = board.Transform.Find("list/row_" + i)!;
            var mark = row.Find("offline")!.GameObject.GetComponent<UISprite>()!;
            // The sprite's position is taken as its centre, hence half the width to either side.
            float left = mark.Transform.LocalPosition.X - (mark.Width / 2f), right = mark.Transform.LocalPosition.X + (mark.Width / 2f);
            Assert.True(mark.GameObject.ActiveInHierarchy);
            Assert.Equal(UIPopupLeaderboard.OfflineMark, Label(row, "offline_text").Text);
            // The upper limit is the date's start less the mark's width, which keeps the right
            // edge clear as well. With a time ending at 10, a date starting at 60 and a mark 40
            // wide, left may be 10 to 20.
            Assert.InRange(left, Printed(Label(row, "time")).Right, Printed(Label(row, "date")).Left - (right - left));
        }
        // An online row must not have the objects at all, not merely hide them.
        Assert.Null(board.Transform.Find("list/row_1/offline"));
        Assert.Null(board.Transform.Find("list/row_1/offline_text"));
    }

    public void Dispose()
    {
        // The host was disposed when the test method ended, so its files are closed by now. A
        // folder that still cannot be removed must not fail the test.
        try
        {
            Directory.Delete(m_Data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
