using System.Net;
using System.Text;
using Korvalis.Platform.Remote;

namespace Korvalis.Platform.Tests.Remote;

/// <summary>The games service reads the server's lists of scores, from this server and from one older than the offline mark.</summary>
public sealed class ScoreListTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-scores").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>A server that signs any device in and answers every list of scores with the rows it is given.</summary>
    private sealed class ListingServer(string rows) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent(request.RequestUri!.AbsolutePath switch
                {
                    "/v1/accounts" => """{"accountId":"a1","deviceId":"d1","deviceSecret":"s1"}""",
                    "/v1/sessions" => """{"token":"t1","expiresIn":3600}""",
                    _ => rows,
                }, Encoding.UTF8, "application/json"),
            });
    }

    [Fact]
    public async Task A_row_is_marked_offline_only_when_the_server_says_so_and_a_row_without_the_field_reads_as_not_marked()
    {
        const string rows = """
            [{"playerId":"a1","displayName":"Ada","score":9000,"reportedAt":"2027-01-03T10:00:00Z","proven":true,"offline":true},
             {"playerId":"a1","displayName":"Ada","score":8000,"reportedAt":"2027-01-03T09:00:00Z","proven":true,"offline":false},
             {"playerId":"a1","displayName":"Ada","score":7000,"reportedAt":"2027-01-02T09:00:00Z","proven":true}]
            """;
        using var backend = new ServerBackend(new Uri("http://server.test/"), m_Dir, Path.Combine(m_Dir, "korvalis.db"), "Ada", new ServerRetry(), new ListingServer(rows));

        var mine = await backend.Games.LoadPlayerScoresAsync("board", lowerIsBetter: false, 10);
        var board = await backend.Games.LoadScoresAsync("board", lowerIsBetter: false);

        Assert.Equal([(9000L, true), (8000L, false), (7000L, false)], mine.Select(s => (s.Score, s.Offline)));
        Assert.Equal(mine, board);
    }
}
