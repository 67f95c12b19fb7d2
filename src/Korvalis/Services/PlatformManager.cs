using System.Collections;
using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Routines;
using Korvalis.Platform.Cloud;
using Korvalis.Platform.GamesService;
using Korvalis.Profile;

namespace Korvalis.Services;

/// <summary>
/// Signs the player in to the games service and, with the games service's id token, to the
/// cloud backend, whose account id names the cloud profile record; signs out of the backend.
/// </summary>
/// <remarks>
/// Sign-in runs as a routine on the main thread and calls its callback there, once. The
/// completions of the backend's sign-in and read run on a worker thread: they write the
/// account and the result first and raise the routine's flag last. Every wait for a worker's
/// answer is a <see cref="BackendWait"/> frame, which keeps the game's clock to real time.
/// </remarks>
public sealed partial class PlatformManager : Singleton<PlatformManager>
{
    /// <summary>The build setting that, when "true", makes the local games service decline every sign-in, as a player who says no.</summary>
    public const string DeclineSignInKey = "GamesServiceDeclineSignIn";

    /// <summary>The cloud backend's authentication service.</summary>
    private ICloudAuth? auth;

    private ICloudAuth Auth => auth ?? throw new InvalidOperationException("The sign-in service is not initialised.");

    public override void Init()
    {
        base.Init();
        // The profile service points the backend at the data folder and its shipped defaults,
        // so it must exist before the backend is first used.
        _ = AppManager.Instance;
        auth = CloudApp.DefaultInstance.Auth;
    }

    /// <summary>
    /// Signs in and calls <paramref name="callback"/> once with the result, on the main thread;
    /// at once when a cloud account is already signed in.
    /// </summary>
    public void LoginGPGS(Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (AppManager.Instance!.user is not null)
        {
            callback(new LoginResult { isSuccess = true, alreadyHasData = false, alreadyLoggedin = true });
            return;
        }
        StartCoroutine(ProcLoginGPGS(callback));
    }

    /// <summary>Signs out of the cloud backend and forgets the account; the games service stays signed in.</summary>
    public void LogoutGPGS()
    {
        Auth.SignOut();
        AppManager.Instance!.user = null;
    }

    /// <summary>The games service, set up for this sign-in: the local one declines it when the setting says so.</summary>
    private static IGamesService GamesServiceInitialize()
    {
        var service = GamesServices.Current;
        if (service is LocalGamesService local)
            local.DeclineSignIn = string.Equals(BuildSettings.Find(DeclineSignInKey), "true", StringComparison.OrdinalIgnoreCase);
        Log.Info("The games service is initialized.");
        return service;
    }

    private IEnumerator ProcLoginGPGS(Action<LoginResult> callback)
    {
        var app = AppManager.Instance!;
        var next = new Flag();
        bool authDone = false;
        var games = GamesServiceInitialize();
        yield return new WaitForSeconds(0.2f);

        var result = new LoginResult();
        games.Authenticate(success =>
        {
            Log.Info(success ? "Social authenticate done." : "Social authenticate failed.");
            authDone = success;
            next.Raise();
        });
        while (!next.IsRaised)
            yield return BackendWait.Frame(() => next.IsRaised);
        if (!authDone)
        {
            callback(result);
            yield break;
        }

        string? idToken;
        while (string.IsNullOrEmpty(idToken = games.GetIdToken()))
            yield return BackendWait.Frame(() => !string.IsNullOrEmpty(games.GetIdToken()));

        CloudApp.DefaultInstance.Analytics.LogEvent("login");
        next.Lower();
        var credential = Credential.FromGamesService(idToken);
        var backend = Auth;
        _ = backend.SignInWithCredentialAsync(credential).ContinueWith(task =>
        {
            if (task.IsCanceled)
            {
                Log.Error("SignInWithCredentialAsync was canceled.");
            }
            else if (task.IsFaulted)
            {
                Log.Error("SignInWithCredentialAsync encountered an error: " + task.Exception?.GetBaseException().Message);
            }
            else
            {
                var user = task.Result;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})", user.DisplayName, user.UserId));
                app.user = backend.CurrentUser;
            }
            next.Raise();
        }, TaskScheduler.Default);
        while (!next.IsRaised)
            yield return BackendWait.Frame(() => next.IsRaised);

        var account = app.user;
        if (account is null)
        {
            callback(result);
            yield break;
        }

        next.Lower();
        bool readFailed = false;
        var record = CloudApp.DefaultInstance.Database.RootReference.Child("users").Child(account.UserId);
        _ = CloudRead.WithRetriesAsync(record, "users/id").ContinueWith(task =>
        {
            var snapshot = task.Result;
            readFailed = snapshot is null;
            // A record that cannot be read has nothing to download: the local profile is written over it.
            result.alreadyHasData = snapshot is { ChildrenCount: > 0 } && AppManager.IsReadableCloudProfile(snapshot);
            next.Raise();
        }, TaskScheduler.Default);
        while (!next.IsRaised)
            yield return BackendWait.Frame(() => next.IsRaised);

        if (readFailed)
        {
            // Without knowing whether the record holds a profile, a later save could overwrite
            // it with the local one: the sign-in is undone and reported as failed.
            Log.Error("The cloud profile record could not be read; signing out.");
            LogoutGPGS();
            callback(new LoginResult());
            yield break;
        }
        result.isSuccess = true;
        result.alreadyLoggedin = false;
        callback(result);
    }

    /// <summary>A flag raised on one thread and polled on another.</summary>
    private sealed class Flag
    {
        private volatile bool m_Raised;

        public bool IsRaised => m_Raised;

        public void Raise() => m_Raised = true;

        public void Lower() => m_Raised = false;
    }
}
