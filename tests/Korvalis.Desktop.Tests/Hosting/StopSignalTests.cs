using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Korvalis.Desktop.Tests.Hosting;

/// <summary>
/// The real program ended by SIGTERM or SIGINT, headless and in a window, while the bot plays:
/// it ends as on quit, with exit code 0, the report written, and the profile kept, so that the
/// next start has the gold the report gave.
/// </summary>
public sealed class StopSignalTests : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-signal-" + Guid.NewGuid().ToString("N"));

    /// <summary>Sends a signal as a shell's kill or the system's shutdown would.</summary>
    private static void Signal(int pid, int signal)
    {
        using var kill = Process.Start("kill", ["-" + signal.ToString(CultureInfo.InvariantCulture), pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_headless_run_ended_by_a_signal_writes_its_report_and_keeps_the_profile(int signal) => EndBySignal(signal, "--headless");

    [WindowFact]
    public void A_window_ended_by_SIGTERM_writes_its_report_and_keeps_the_profile() => EndBySignal(SigTerm);

    [WindowFact]
    public void A_window_ended_by_SIGINT_writes_its_report_and_keeps_the_profile() => EndBySignal(SigInt);

    private void EndBySignal(int signal, params string[] host)
    {
        string data = Path.Combine(m_Root, "data");
        string report = Path.Combine(m_Root, "run.json");
        using (var process = GameProcess.StartAsFromTerminal([.. host, "--data-dir", data, "--level", "1", "--autoplay", "--quit-after", "100000", "--report", report]))
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // Let the bot play a while: the start-up takes four seconds of the game's clock.
            string log = Path.Combine(data, "korvalis.log");
            for (int i = 0; i < 300 && !(File.Exists(log) && File.ReadAllText(log).Contains("GameManager::LoadStage()", StringComparison.Ordinal)); i++)
                Thread.Sleep(100);
            Thread.Sleep(3000);
            Assert.False(process.HasExited, "the program still runs when the signal is sent");
            Signal(process.Id, signal);
            if (!process.WaitForExit(30_000))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not end within 30 s of the signal");
            }
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {output.Result}{errors.Result}");
        }
        var ended = JObject.Parse(File.ReadAllText(report));
        Assert.True((int)ended["frames"]! > 0);

        string again = Path.Combine(m_Root, "again.json");
        var next = GameProcess.Run("--headless", "--data-dir", data, "--quit-after", "6", "--report", again);
        Assert.Equal(0, next.ExitCode);
        Assert.Equal((int)ended["gold"]!, (int)JObject.Parse(File.ReadAllText(again))["gold"]!);
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, recursive: true);
    }
}
