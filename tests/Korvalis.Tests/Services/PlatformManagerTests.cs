using Korvalis.Engine;
using Korvalis.Platform;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;
using Korvalis.Services;
using Korvalis.Tests.Profile;

namespace Korvalis.Tests.Services;

public sealed class PlatformManagerTests
{
    /// <summary>
    /// The order is success, existing data, already signed in, so (true, false, true) is a repeated
    /// sign-in and (true, true, false) one that found a profile to download.
    /// </summary>
    private static (bool, bool, bool) Fields(LoginResult r) => (r.isSuccess, r.alreadyHasData, r.alreadyLoggedin);

    /// <summary>Signs in and runs frames until the callback came; fails when it came more than once.</summary>
    private static LoginResult SignIn(ProfileHost host)
    {
        var results = new List<LoginResult>();
        PlatformManager.Instance!.LoginGPGS(results.Add);
        host.WaitFor(() => results.Count > 0);
        // Five more frames give a second callback the time to arrive; Assert.Single then fails on
        // it, where returning at the first result would hide it.
        host.Host.RunFrames(5);
        return Assert.Single(results);
    }

    /// <summary>The cloud account id of the games service's player, made on its first sign-in.</summary>
    private static string AccountOf(ProfileHost host, LocalGamesService games)
    {
        bool done = false;
        games.Authenticate(_ => done = true);
        host.WaitFor(() => done);
        // Uses the same database file as the test, so the account it creates is the one a later
        // sign-in finds. It is disposed on return, before the test makes its own auth.
        using var probe = new LocalCloudAuth(PlatformOptions.DatabaseFile, () => games);
        return probe.SignInWithCredentialAsync(Credential.FromGamesService(games.GetIdToken()!)).GetAwaiter().GetResult().UserId;
    }

    [Fact]
    public void A_new_account_has_no_data_a_second_sign_in_answers_at_once_and_after_signing_out_a_stored_record_is_found()
    {
        using var host = new ProfileHost();
        _ = host.App;

        Assert.Equal((true, false, false), Fields(SignIn(host)));
        var user = Assert.IsType<CloudUser>(host.App.user);
        Assert.Contains("\"login\"", File.ReadAllText(Path.Combine(PlatformOptions.DataDir, JsonLinesAnalytics.FileName)), StringComparison.Ordinal);

        LoginResult? again = null;
        // No frames are run before the result is read, so the callback has to come within the call
        // itself.
        PlatformManager.Instance!.LoginGPGS(r => again = r);
        Assert.Equal((true, false, true), Fields(again!));

        host.Write("users/" + user.UserId + "/cash", 5);
        PlatformManager.Instance.LogoutGPGS();
        Assert.Null(host.App.user);
        Assert.Null(CloudApp.DefaultInstance.Auth.CurrentUser);
        // Signing out ends the cloud session alone; the games service stays authenticated.
        Assert.True(GamesServices.Current.IsAuthenticated);

        // A record with a child but no readable profile has nothing to download.
        Assert.Equal((true, false, false), Fields(SignIn(host)));
        PlatformManager.Instance.LogoutGPGS();

        // Replaces the user's whole record, including the lone cash value from before, with one
        // that holds a profile; that turns the second flag on.
        host.Write("users/" + user.UserId, System.Text.Json.Nodes.JsonNode.Parse(AppManagerTestData.CloudRecordJson("""{"1":3}""")));
        Assert.Equal((true, true, false), Fields(SignIn(host)));
        // Signing in again after two sign-outs must lead back to the same account and not create
        // another.
        Assert.Equal(user.UserId, host.App.user?.UserId);
    }

    [Fact]
    public void A_declined_games_service_sign_in_gives_a_result_with_every_field_false()
    {
        using var host = new ProfileHost();
        _ = host.App;
        // Put in place before SignIn, so that the sign-in meets a service that is not available.
        GamesServices.SetCurrent(new LocalGamesService(PlatformOptions.DatabaseFile, "Tester") { Available = false });

        Assert.Equal((false, false, false), Fields(SignIn(host)));
        Assert.Null(host.App.user);
    }

    [Fact]
    public void When_the_cloud_record_cannot_be_read_the_sign_in_is_undone_and_fails()
    {
        using var host = new ProfileHost();
        string file = PlatformOptions.DatabaseFile;
        var games = new LocalGamesService(file, "Tester");
        GamesServices.SetCurrent(games);
        // Needed before the sign-in, because the path that is made to fail contains the account's
        // id.
        string userId = AccountOf(host, games);
        var embedded = new SqliteCloudDatabase(file);
        Runtime.Current.Own(embedded);
        var auth = new LocalCloudAuth(file, () => games);
        Runtime.Current.Own(auth);
        // The accounts work and the reading of this user's record does not, so the sign-in gets as
        // far as a cloud user before it fails. The count of int.MaxValue is there to outlast
        // retries.
        CloudApp.SetDefault(new CloudApp(new FlakyDatabase(embedded, "users/" + userId, int.MaxValue), auth,
            new JsonLinesAnalytics(Path.Combine(PlatformOptions.DataDir, JsonLinesAnalytics.FileName)), new LocalCloudMessaging()));

        Assert.Equal((false, false, false), Fields(SignIn(host)));
        Assert.Null(host.App.user);
        // Asks the same auth object that CloudApp was given: the cloud user has to be signed out
        // again, not just kept from the app.
        Assert.Null(auth.CurrentUser);
    }
}
