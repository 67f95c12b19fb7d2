using Korvalis.Platform.Remote;
using Microsoft.Data.Sqlite;

namespace Korvalis.Platform.Tests.Remote;

public sealed class OutboxSenderTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-outbox").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public async Task A_queue_another_program_locks_after_a_send_is_sent_again_once_the_lock_is_gone()
    {
        var server = new FakeServer();
        string database = Path.Combine(m_Dir, "korvalis.db");
        var retry = new ServerRetry { FirstDelay = TimeSpan.FromMilliseconds(50), LongestQueueDelay = TimeSpan.FromMilliseconds(200) };
        using var backend = new ServerBackend(new Uri("http://server.test/"), m_Dir, database, "Player", retry, server);

        var write = backend.App.Database.WriteAsync("users/u/gold", 5);
        await write;
        Assert.True(server.FirstPutArrived.Wait(TimeSpan.FromSeconds(10)));

        // Another program takes the database while the first send is on its way, so the sender
        // cannot take the sent change off the queue.
        using (var holder = new SqliteConnection("Data Source=" + database + ";Pooling=False"))
        {
            holder.Open();
            using (var begin = holder.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }
            server.AnswerFirstPut.Set();
            await Task.Delay(TimeSpan.FromSeconds(2));
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (await backend.PendingAsync() != 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);
        Assert.Equal(0, await backend.PendingAsync());
        Assert.True(server.WriteIds.Count >= 2);
        Assert.Single(server.WriteIds.Distinct());
    }
}
