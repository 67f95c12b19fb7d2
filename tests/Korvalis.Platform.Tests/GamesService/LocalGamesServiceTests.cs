using Korvalis.Engine.Hosting;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;

namespace Korvalis.Platform.Tests.GamesService;

public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private bool Authenticate(IGamesService service)
    {
        bool? result = null;
        service.Authenticate(ok => result = ok);
        Assert.True(m_Host.RunUntil(() => { Thread.Sleep(1); return result is not null; }, 5000));
        return result!.Value;
    }

    [Fact]
    public async Task A_signed_in_player_gets_a_cloud_account_only_with_a_token_the_service_signed()
    {
        var games = GamesServices.Current;
        Assert.Null(games.GetIdToken());
        Assert.True(Authenticate(games));
        string token = games.GetIdToken()!;
        var auth = CloudApp.DefaultInstance.Auth;

        var user = await auth.SignInWithCredentialAsync(Credential.FromGamesService(token));
        Assert.Equal(28, user.UserId.Length);
        Assert.Equal(user, auth.CurrentUser);
        Assert.Equal(user.UserId, (await auth.SignInWithCredentialAsync(Credential.FromGamesService(games.GetIdToken()!))).UserId);

        string forged = token[..^2] + (token[^2] == 'A' ? "BB" : "AA");
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => auth.SignInWithCredentialAsync(Credential.FromGamesService(forged)));
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => auth.SignInWithCredentialAsync(Credential.FromGamesService("not a token")));
    }

    [Fact]
    public void Sign_in_fails_while_the_service_is_unavailable()
    {
        var games = (LocalGamesService)GamesServices.Current;
        games.Available = false;
        Assert.False(Authenticate(games));
        Assert.False(games.IsAuthenticated);
    }

    [Fact]
    public async Task Achievements_and_scores_are_kept_in_the_database()
    {
        var games = GamesServices.Current;
        Authenticate(games);
        games.UnlockAchievement("a1");
        games.UnlockAchievement("a1");
        games.ReportScore(5200, "board");
        games.ReportScore(4100, "board");

        Assert.Equal(["a1"], (await games.LoadAchievementsAsync()).Select(a => a.AchievementId));
        Assert.Equal(4100, (await games.LoadScoresAsync("board", lowerIsBetter: true)).Single().Score);
        Assert.Equal(5200, (await games.LoadScoresAsync("board", lowerIsBetter: false)).Single().Score);
    }
}
