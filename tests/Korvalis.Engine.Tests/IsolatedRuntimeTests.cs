using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Tests;

/// <summary>A runtime made beside the main one for a job of its own: reached only from its own thread, and quiet in the process's log.</summary>
public sealed class IsolatedRuntimeTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("korvalis-isolated-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>Runs <paramref name="work"/> on a thread that carries no runtime of the caller's, as a server's request thread does.</summary>
    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.UnsafeStart();
        thread.Join();
        return result;
    }

    [Fact]
    public void Its_lines_stay_out_of_the_log_file_while_other_threads_lines_go_in()
    {
        string file = Path.Combine(m_Dir, "korvalis.log");
        using (var check = new HeadlessHost(new HeadlessOptions { Isolated = true }))
        {
            Log.OpenFile(file);
            Log.Info("from the check");
            OnAnotherThread(() =>
            {
                Log.Info("from a request");
                return 0;
            });
        }
        string text = File.ReadAllText(file);
        Assert.DoesNotContain("from the check", text, StringComparison.Ordinal);
        Assert.Contains("from a request", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Beside_a_main_runtime_a_thread_that_runs_for_none_reaches_the_main_one()
    {
        using var game = new HeadlessHost();
        var main = game.Runtime;
        Runtime? seenByCheck = null;
        Runtime? seenOutside = null;
        var checkThread = new Thread(() =>
        {
            using var check = new HeadlessHost(new HeadlessOptions { Isolated = true });
            seenByCheck = Runtime.Current;
            seenOutside = OnAnotherThread(() => Runtime.Active);
        });
        checkThread.Start();
        checkThread.Join();

        Assert.NotNull(seenByCheck);
        Assert.NotSame(main, seenByCheck);
        Assert.Same(main, seenOutside);
        Assert.Same(main, Runtime.Current);
    }
}
