using Korvalis.Platform.Remote;

namespace Korvalis.Platform.Tests.Remote;

public sealed class ServerConnectionTests : IDisposable
{
    private static readonly Uri ServerUrl = new("http://server.test/");

    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-credential").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private string CredentialFile => Path.Combine(m_Dir, "device_credential.json");

    [Fact]
    public async Task A_credential_file_that_cannot_be_read_gets_the_device_no_second_account()
    {
        var server = new FakeServer();
        Directory.CreateDirectory(CredentialFile);
        using (var connection = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server))
        {
            await Assert.ThrowsAsync<IOException>(() => connection.EnsureCredentialAsync());
            await Assert.ThrowsAsync<IOException>(() => connection.SendAsync(HttpMethod.Get, "v1/tree/shop", null, null));
            Assert.Equal(0, server.Accounts);
        }

        Directory.Delete(CredentialFile);
        using (var first = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server))
        {
            Assert.Equal("a1", (await first.EnsureCredentialAsync()).AccountId);
        }
        using var again = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server);
        Assert.Equal("a1", (await again.EnsureCredentialAsync()).AccountId);
        Assert.Equal(1, server.Accounts);
    }

    [Fact]
    public async Task Two_copies_started_on_one_data_folder_share_the_account_the_first_one_made()
    {
        var server = new FakeServer();
        using var first = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server);
        using var second = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server);

        var made = await first.EnsureCredentialAsync();
        Assert.Equal(made, await second.EnsureCredentialAsync());
        Assert.Equal(1, server.Accounts);
    }

    [Fact]
    public async Task A_credential_file_that_holds_no_credential_counts_as_none()
    {
        var server = new FakeServer();
        File.WriteAllText(CredentialFile, "{\"AccountId\":\"a9\"");
        using var connection = new ServerConnection(ServerUrl, m_Dir, "Player", handler: server);
        Assert.Equal("a1", (await connection.EnsureCredentialAsync()).AccountId);
        Assert.Equal("a1", Stored().AccountId);
    }

    private DeviceCredential Stored() =>
        System.Text.Json.JsonSerializer.Deserialize<DeviceCredential>(File.ReadAllText(CredentialFile))!;
}
