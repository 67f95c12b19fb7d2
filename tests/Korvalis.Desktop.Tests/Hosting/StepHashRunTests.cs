namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>
/// Play depends only on its inputs across processes: the bot's run of a level recorded by one process and played back
/// from its replay by another hash the same bar, balls and bricks at every step.
/// </summary>
public sealed class StepHashRunTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-hashes-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_run_and_its_replay_in_another_process_hash_equal_states_at_every_step()
    {
        string runs = Path.Combine(m_Root, "runs");
        string played = Path.Combine(m_Root, "played.txt");
        var record = GameProcess.Run("--data-dir", Path.Combine(m_Root, "play"), "--headless", "--level", "97", "--autoplay", "--quit-after", "200", "--record", runs, "--step-hashes", played);
        Assert.True(record.ExitCode == 0, record.All);
        string replayed = Path.Combine(m_Root, "replayed.txt");
        var replay = GameProcess.Run("--data-dir", Path.Combine(m_Root, "watch"), "--headless", "--replay", Path.Combine(runs, "level-97-run-1.kvr"), "--step-hashes", replayed);
        Assert.True(replay.ExitCode == 0, replay.All);

        // The bot goes on to level 98 after the clear; the replay holds level 97 alone (a level the bot
        // takes about a minute on, so that the states are compared over a long play), so it is a prefix of the run.
        string[] first = File.ReadAllLines(played);
        string[] second = File.ReadAllLines(replayed);
        Assert.True(second.Length > 1500 && first.Length >= second.Length, second.Length + " replayed steps of " + first.Length);
        for (int i = 0; i < second.Length; i++)
        {
            if (first[i] != second[i])
                Assert.Fail("the processes part at step " + i + ": " + first[i] + " / " + second[i]);
        }
        Assert.NotEqual(second[0].Split(' ')[1], second[^1].Split(' ')[1]);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
