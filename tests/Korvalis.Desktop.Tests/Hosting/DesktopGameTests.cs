/*
 * Checks the windowed game from outside and from inside. The first test starts the built program
 * through RunProgram and judges it by what it leaves behind: exit code, screenshot, JSON report
 * and log. The second steps a DesktopGame in this process until its time is up, and QuitListener
 * writes into a list the test still holds after the game is disposed.
 */
using System.Diagnostics;
using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine.Objects;
using Korvalis.Engine.UI;
using Korvalis.Scenes;
using Newtonsoft.Json.Linq;
using StbImageSharp;

namespace Korvalis.Desktop.Tests.Hosting;

public sealed class DesktopGameTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The real program in its own process: MonoGame's run loop cannot be started twice in one
    /// process, and this is what a player starts.
    /// </summary>
    [WindowFact]
    public void The_program_opens_the_logo_scene_saves_the_screenshot_and_reports_on_exit()
    {
        string shot = Path.Combine(m_Root, "shots", "s.png");
        string report = Path.Combine(m_Root, "report.json");
        string dataDir = Path.Combine(m_Root, "data");

        // The screenshot time lies before the quit time, so the picture is taken while the run is
        // still going.
        int code = RunProgram("--data-dir", dataDir, "--screenshot", shot, "--screenshot-at", "0.2", "--quit-after", "0.5", "--report", report);

        Assert.Equal(0, code);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((DesktopGame.DefaultWidth, DesktopGame.DefaultHeight), (image.Width, image.Height));
        // The logo background's rim is the scene's violet; the logo itself is still hidden, so
        // where its orange letters will be the background shows through.
        var violet = LogoSceneBuilder.Background;
        // Channels from 0 to 1 become bytes, so 0.2 gives 51; the comparison below allows 3 levels
        // either way.
        byte[] expected = [(byte)MathF.Round(violet.R * 255f), (byte)MathF.Round(violet.G * 255f), (byte)MathF.Round(violet.B * 255f)];
        // The first and last pixels are the top left and bottom right corners. A pixel takes four
        // bytes, of which alpha is not compared.
        foreach (int i in new[] { 0, (image.Width * image.Height) - 1 })
            Assert.All(Enumerable.Range(0, 3), c => Assert.InRange(image.Data[(i * 4) + c], expected[c] - 3, expected[c] + 3));
        // Design Y grows upwards from the centre and image rows grow downwards, hence the
        // subtraction. With 800 rows and a design height of 1600, Y 200 would fall on row 400 −
        // 100 = 300.
        int letterY = (int)((image.Height / 2f) - (LogoSceneBuilder.LogoPosition.Y * image.Height / UIRoot.DesignHeight));
        int letter = (letterY * image.Width) + (image.Width / 4);
        Assert.InRange(image.Data[letter * 4], 0, 100);
        var summary = JObject.Parse(File.ReadAllText(report));
        // Half a second at 60 frames a second is 30 frames; up to ten more are accepted.
        Assert.InRange((int)summary["frames"]!, 30, 40);
        Assert.Equal(0, (int)summary["errors"]!);
        Assert.True(File.Exists(Path.Combine(dataDir, "korvalis.log")));
    }

    [WindowFact]
    public void Time_up_ends_the_run_and_closing_tells_behaviours_once()
    {
        var heard = new List<string>();
        var options = new LaunchOptions { DataDir = Path.Combine(m_Root, "data"), QuitAfter = 0.1f };
        using (var game = new DesktopGame(options, () =>
        {
            GameBoot.Start();
            var listener = new GameObject("listener");
            listener.AddComponent<QuitListener>().heard = heard;
            // The listener has to outlive scene changes to be there when the game closes.
            GameObject.DontDestroyOnLoad(listener);
        }))
        {
            // The cap of 100 frames keeps a game that never asks to exit from hanging the test.
            while (!game.ExitRequested && game.Frames < 100)
                game.RunOneFrame();

            Assert.Equal(6, game.Frames);
        }
        // Checked after the using block, so a second call made during disposal would show up as an
        // extra entry.
        Assert.Equal(["quit"], heard);
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, recursive: true);
    }

    private static int RunProgram(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvalis.Desktop.dll"));
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; otherwise a full pipe could block it
        // and WaitForExit would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not end within a minute");
        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + output.Result + errors.Result);
        return process.ExitCode;
    }

    private sealed class QuitListener : Behaviour
    {
        public List<string> heard = [];

        protected override void OnApplicationQuit() => heard.Add("quit");
    }
}
