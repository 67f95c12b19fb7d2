/*
 * Makes the first reads of one database path fail while other reads, and all writes, go on to the
 * wrapped database. Install puts it into the default CloudApp, so code that uses the default
 * backend meets the failures, and FailedReads tells how many there were.
 */
using Korvalis.Platform;
using Korvalis.Platform.Cloud;

namespace Korvalis.Tests.Profile;

/// <summary>The embedded database with reads of one path failing a given number of times, as an unreachable backend would.</summary>
internal sealed class FlakyDatabase(ICloudDatabase inner, string failingPath, int failures) : ICloudDatabase
{
    private int m_Failures = failures;
    private int m_Failed;

    public int FailedReads => Volatile.Read(ref m_Failed);

    /// <summary>Puts a flaky database in place of the default backend's database.</summary>
    public static FlakyDatabase Install(ProfileHost host, string failingPath, int failures)
    {
        _ = host;
        var embedded = new SqliteCloudDatabase(PlatformOptions.DatabaseFile);
        var flaky = new FlakyDatabase(embedded, failingPath, failures);
        CloudApp.SetDefault(new CloudApp(flaky, new UnusedAuth(), new JsonLinesAnalytics(Path.Combine(PlatformOptions.DataDir, "analytics.jsonl")), new LocalCloudMessaging()));
        Korvalis.Engine.Runtime.Current.Own(embedded);
        return flaky;
    }

    public Task<DataSnapshot> ReadAsync(string path)
    {
        // The path is compared first, so other reads do not use up failures. With 2 failures the
        // counter goes to 1 and 0, which fail, then to -1, which passes. The failing path must be
        // given in normalized form.
        if (DatabasePath.Normalize(path) == failingPath && Interlocked.Decrement(ref m_Failures) >= 0)
        {
            Interlocked.Increment(ref m_Failed);
            return Unreachable();
        }
        return inner.ReadAsync(path);
    }

    private static async Task<DataSnapshot> Unreachable()
    {
        // Yielding first makes the failure arrive later through the task, as a network error
        // would.
        await Task.Yield();
        throw new IOException("The backend cannot be reached.");
    }

    public Task WriteAsync(string path, object? value) => inner.WriteAsync(path, value);

    private sealed class UnusedAuth : ICloudAuth
    {
        public CloudUser? CurrentUser => null;

        public Task<CloudUser> SignInWithCredentialAsync(Credential credential) => throw new NotSupportedException();

        public void SignOut()
        {
        }
    }
}
