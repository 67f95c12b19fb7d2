using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;

namespace Korvalis.Platform.Tests.Remote;

/// <summary>A game server that gives out accounts and sessions, and holds the first tree write until told.</summary>
internal sealed class FakeServer : HttpMessageHandler
{
    private int m_Accounts;

    public ManualResetEventSlim FirstPutArrived { get; } = new();

    public ManualResetEventSlim AnswerFirstPut { get; } = new();

    public ConcurrentQueue<string> WriteIds { get; } = new();

    /// <summary>How many accounts were made.</summary>
    public int Accounts => Volatile.Read(ref m_Accounts);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string route = request.RequestUri!.AbsolutePath;
        if (route == "/v1/accounts")
        {
            string n = Interlocked.Increment(ref m_Accounts).ToString(CultureInfo.InvariantCulture);
            return Answer("{\"accountId\":\"a" + n + "\",\"deviceId\":\"d" + n + "\",\"deviceSecret\":\"s" + n + "\"}");
        }
        if (route == "/v1/sessions")
            return Answer("""{"token":"t1","expiresIn":3600}""");
        WriteIds.Enqueue(request.Headers.GetValues("Write-Id").Single());
        if (!FirstPutArrived.IsSet)
        {
            FirstPutArrived.Set();
            await Task.Run(() => AnswerFirstPut.Wait(cancellationToken), cancellationToken);
        }
        return Answer("{}");
    }

    private static HttpResponseMessage Answer(string json) =>
        new(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
}
