namespace Korvalis.Platform.Cloud;

/// <summary>
/// A cloud backend that holds and keeps nothing, for a runtime whose data dies with it (a
/// replay check): every read finds nothing and completes at once, writes are dropped, no
/// account signs in and analytics go nowhere. It opens no file and starts no thread.
/// </summary>
public static class OfflineCloud
{
    /// <summary>A new backend that holds nothing.</summary>
    public static CloudApp Create() => new(new EmptyDatabase(), new NoAuth(), new NoAnalytics(), new LocalCloudMessaging());

    private sealed class EmptyDatabase : ICloudDatabase
    {
        public Task<DataSnapshot> ReadAsync(string path) => Task.FromResult(new DataSnapshot(DatabasePath.Normalize(path), null));

        public Task WriteAsync(string path, object? value) => Task.CompletedTask;
    }

    private sealed class NoAuth : ICloudAuth
    {
        public CloudUser? CurrentUser => null;

        public Task<CloudUser> SignInWithCredentialAsync(Credential credential) =>
            Task.FromException<CloudUser>(new UnauthorizedAccessException("This backend signs nobody in."));

        public void SignOut()
        {
        }
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void LogEvent(string name)
        {
        }

        public void LogEvent(string name, string parameterName, int parameterValue)
        {
        }
    }
}
