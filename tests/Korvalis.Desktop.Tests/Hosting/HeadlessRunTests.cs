/*
 * Runs the game without a window through HeadlessRun.Run, which returns an exit code once the run
 * has ended. Each test supplies launch options and an install callback that sets up the real game
 * or a small scene of its own. What happened is then read from the JSON report, or from variables
 * the callback filled in. BrokenStart and QuitAtFrameTen are the behaviours that make a run fail
 * or finish by itself.
 */
using Korvalis.Boot;
using Korvalis.Core;
using Korvalis.Desktop.CommandLine;
using Korvalis.Desktop.Hosting;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Scenes;
using Korvalis.Engine.Timing;
using Korvalis.Scenes;
using Newtonsoft.Json.Linq;

namespace Korvalis.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "korvalis-headless-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Runs_the_first_scene_at_60_frames_a_second_until_the_time_asked_for_with_the_settings_given()
    {
        var options = Options(quitAfter: 1f);
        options.Settings.Add(new("ShareLink", "https://example.org/k"));
        string? scene = null;
        string? setting = null;

        int code = HeadlessRun.Run(options, () =>
        {
            GameBoot.Start(options.Settings);
            // Both handlers are added after GameBoot.Start returns and must still hear the first
            // scene, so the test relies on that scene's load being announced later.
            SceneManager.SceneLoaded += _ => setting = BuildSettings.Find("ShareLink");
            SceneManager.SceneLoaded += name => scene = name;
        });

        Assert.Equal(0, code);
        Assert.Equal(LogoSceneBuilder.Name, scene);
        Assert.Equal("https://example.org/k", setting);
        var report = JObject.Parse(File.ReadAllText(options.ReportFile!));
        Assert.Equal(60, (int)report["frames"]!);
        Assert.Equal(0, (int)report["errors"]!);
    }

    [Fact]
    public void A_quit_request_ends_the_run_and_the_report_keeps_the_errors_logged()
    {
        // Without a time limit, only the quit request can end this run.
        var options = Options(quitAfter: null);

        HeadlessRun.Run(options, () =>
        {
            SceneManager.RegisterScene("Quitting", () => new GameObject("quitter").AddComponent<QuitAtFrameTen>());
            SceneManager.LoadScene("Quitting");
        });

        var report = JObject.Parse(File.ReadAllText(options.ReportFile!));
        // One more update would log the error again, so ten frames and one error together show
        // that the run stopped in the frame that asked for it.
        Assert.Equal(10, (int)report["frames"]!);
        Assert.Equal(1, (int)report["errors"]!);
        Assert.Equal(["giving up at frame 10"], report["error_texts"]!.ToObject<string[]>()!);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_logged_and_ends_the_run_with_a_failure()
    {
        Directory.CreateDirectory(m_Root);
        // An ordinary file stands where the report's folder would have to be, so the report path
        // cannot be created. The root is made beforehand because WriteAllText creates no folders.
        string blocker = Path.Combine(m_Root, "not-a-folder");
        File.WriteAllText(blocker, "");
        var options = Options(quitAfter: 0.1f);
        options.ReportFile = Path.Combine(blocker, "report.json");
        LogCapture? log = null;

        int code = HeadlessRun.Run(options, () =>
        {
            // Capturing starts inside the run and before the game does; the variable outside the
            // callback lets the messages be read after Run returns.
            log = Log.Capture();
            GameBoot.Start(options.Settings);
        });

        Assert.Equal(1, code);
        Assert.Contains(log!.Messages, m => m.StartsWith("can't write report : " + options.ReportFile, StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_that_breaks_the_start_up_ends_the_run_at_once_with_a_failure()
    {
        // Sixty seconds would be 3600 frames, so a count below ten can only come from an early
        // end.
        var options = Options(quitAfter: 60f);

        int code = HeadlessRun.Run(options, () =>
        {
            SceneManager.RegisterScene(LogoSceneBuilder.Name, () => new GameObject("logo").AddComponent<BrokenStart>());
            SceneManager.LoadScene(LogoSceneBuilder.Name);
        });

        Assert.Equal(1, code);
        var report = JObject.Parse(File.ReadAllText(options.ReportFile!));
        Assert.True((int)report["frames"]! < 10, "the run went on after the start-up broke");
        Assert.Contains(report["error_texts"]!.ToObject<string[]>()!, t => t.StartsWith("The start-up failed, so the run ends: InvalidOperationException: no key", StringComparison.Ordinal));
    }

    /// <summary>
    /// Data and report both lie under the test's root, which Dispose deletes. A null quitAfter sets
    /// no time limit.
    /// </summary>
    private LaunchOptions Options(float? quitAfter) => new()
    {
        Headless = true,
        DataDir = Path.Combine(m_Root, "data"),
        QuitAfter = quitAfter,
        ReportFile = Path.Combine(m_Root, "report.json"),
    };

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, recursive: true);
    }

    private sealed class BrokenStart : Behaviour
    {
        protected override void Start() => throw new InvalidOperationException("no key");
    }

    private sealed class QuitAtFrameTen : Behaviour
    {
        protected override void Update()
        {
            // Frames before the tenth do nothing; the tenth logs its number and then asks to quit.
            if (Time.FrameCount < 10)
                return;
            Log.Error("giving up at frame " + Time.FrameCount);
            Application.Quit();
        }
    }
}
