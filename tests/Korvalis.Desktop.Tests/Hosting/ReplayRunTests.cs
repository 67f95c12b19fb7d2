using Newtonsoft.Json.Linq;

namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>The bot's runs written with --record and played back with --replay by the real program.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-replay-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_recorded_bot_run_plays_back_to_its_result_and_a_damaged_copy_is_refused()
    {
        string runs = Path.Combine(m_Root, "runs");
        var record = GameProcess.Run("--data-dir", Path.Combine(m_Root, "play"), "--headless", "--level", "1", "--autoplay", "--quit-after", "200", "--record", runs);
        Assert.True(record.ExitCode == 0, record.All);
        string file = Path.Combine(runs, "level-1-run-1.kvr");
        Assert.True(File.Exists(file), string.Join(", ", Directory.GetFiles(runs)));
        Assert.True(File.Exists(Path.Combine(m_Root, "play", "replays", "level-1-best.kvr")));

        string report = Path.Combine(m_Root, "replay.json");
        var play = GameProcess.Run("--data-dir", Path.Combine(m_Root, "watch"), "--headless", "--replay", file, "--report", report);

        Assert.True(play.ExitCode == 0, play.All);
        var replay = JObject.Parse(File.ReadAllText(report))["replay"]!;
        Assert.True((bool)replay["agree"]!, replay.ToString());
        Assert.True((bool)replay["recorded"]!["cleared"]!);
        Assert.Equal(replay["recorded"]!.ToString(), replay["replayed"]!.ToString());
        Assert.Equal(0, (int)JObject.Parse(File.ReadAllText(report))["levels_cleared"]!);

        // The games service's check plays the file in this process, to the same time in the same frames as the program did.
        var check = new Korvalis.Replays.InProcessReplayCheck();
        // Waited for, not awaited: the window tests after this one must stay on the thread MonoGame took as its own.
#pragma warning disable xUnit1031
        var checkedRun = check.PlayBackAsync(File.ReadAllBytes(file)).GetAwaiter().GetResult();
#pragma warning restore xUnit1031
        var agreed = Assert.IsType<Korvalis.Replays.ReplayCheck.Agreed>(checkedRun);
        Assert.Equal(((long)replay["replayed"]!["play_time_ms"]!, (int)replay["replayed"]!["frames"]!), (agreed.PlayTimeMs, agreed.Frames));

        byte[] bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 1;
        string damaged = Path.Combine(m_Root, "damaged.kvr");
        File.WriteAllBytes(damaged, bytes);
        var refused = GameProcess.Run("--data-dir", Path.Combine(m_Root, "watch"), "--headless", "--replay", damaged);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("Korvalis: " + damaged + ": The replay file is damaged: its checksum does not match.", refused.Errors, StringComparison.Ordinal);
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
