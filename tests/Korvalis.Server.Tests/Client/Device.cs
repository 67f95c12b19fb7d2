/*
 * Bundles a data folder with a server backend so that a test can act as one player's installation.
 * Signing in comes first, since the record path is built from the credential; writes then go
 * through the database and DrainAsync waits for them to be sent.
 */
using Korvalis.Platform.Cloud;
using Korvalis.Platform.Remote;

namespace Korvalis.Server.Tests.Client;

/// <summary>One installation of the game in server mode: a data folder and the server backend over it.</summary>
public sealed class Device : IDisposable
{
    /// <summary>
    /// Short delays and few attempts keep tests with a stopped server quick.
    /// </summary>
    public static readonly ServerRetry Fast = new()
    {
        Timeout = TimeSpan.FromSeconds(2),
        Attempts = 2,
        FirstDelay = TimeSpan.FromMilliseconds(20),
        LongestQueueDelay = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// True only if the constructor made the folder. A folder passed in stays, so a test can open
    /// it again.
    /// </summary>
    private readonly bool m_OwnsDir;

    public Device(Uri server, string? dataDir = null, string? linkCode = null, HttpMessageHandler? handler = null, string displayName = "Ada")
    {
        m_OwnsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("korvalis-device-").FullName;
        Backend = new ServerBackend(server, DataDir, Path.Combine(DataDir, "korvalis.db"), displayName, Fast, handler);
        Backend.Connection.LinkCode = linkCode;
    }

    public string DataDir { get; }

    public ServerBackend Backend { get; }

    public ICloudDatabase Database => Backend.App.Database;

    public string Record => "users/" + Backend.Connection.Credential!.AccountId;

    public async Task<string> SignInAsync() => (await Backend.Connection.EnsureCredentialAsync()).AccountId;

    /// <summary>Waits until the offline queue is empty.</summary>
    public async Task DrainAsync()
    {
        // Asks for sending at once, then polls for up to 20 seconds, so a stuck queue fails the
        // test instead of hanging it.
        Backend.SendNow();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (await Backend.PendingAsync() > 0)
        {
            Assert.True(DateTime.UtcNow < until, "The offline queue did not drain.");
            await Task.Delay(20);
        }
    }

    public void Dispose()
    {
        // The backend goes first because its database file lies in the folder deleted next.
        Backend.Dispose();
        if (m_OwnsDir)
            Directory.Delete(DataDir, recursive: true);
    }
}
