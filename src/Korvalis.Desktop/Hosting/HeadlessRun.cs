using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Engine;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Timing;
using Korvalis.Replays;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// Runs the game without a window: the headless host's fixed 60 Hz clock, as fast as the CPU
/// allows, until the game's clock reaches <c>--quit-after</c>, the game asks to quit, or the
/// program is sent SIGTERM or SIGINT (Ctrl+C). A replay runs each frame for its recorded time and ends a moment after
/// its result shows, with 1 when it was refused or played back differently. Ends with 1 when the report asked for could not be written, and at once
/// with 1 when an exception breaks the start-up before the menu or a level is reached.
/// </summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action install)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(install);
        string dataDir = options.DataDir ?? Application.DefaultDataPath();
        using var report = options.ReportFile is null ? null : new RunReport();
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataDir = dataDir,
            LogToFile = true,
            LogToConsole = true,
            ThrowOnException = false,
        });
        using var stop = new StopSignals();
        using var startup = new StartupCheck();
        bool failed = false;
        float replayEnd = float.NaN;
        Log.Info("Korvalis " + Application.Version + " headless; data in " + dataDir);
        install();
        while (!stop.Requested && !host.Runtime.QuitRequested && !options.QuitDue(Time.UnscaledTime))
        {
            if (options.ReplayFile is not null && ReplayEnded(ref replayEnd))
                break;
            host.RunFrame(ReplayPlayback.FrameTime(HeadlessHost.FrameTime));
            if (startup.Failure(host.Runtime) is { } failure)
            {
                Log.Error("The start-up failed, so the run ends: " + failure);
                failed = true;
                break;
            }
        }
        host.Runtime.NotifyQuit();
        if (options.ReplayFile is not null && !ReplayPlayback.Agrees)
            failed = true;
        if (report is not null && options.ReportFile is not null)
        {
            report.Finish(host.Frames);
            if (!ReportFile.Write(report, options.ReportFile))
                return 1;
        }
        return failed ? StartupCheck.FailedExitCode : 0;
    }

    /// <summary>Seconds of the game's clock a replay goes on after its run ended, so its result screen shows.</summary>
    public const float ReplayResultSeconds = 2f;

    private static bool ReplayEnded(ref float endedAt)
    {
        if (ReplayPlayback.Problem is not null)
            return true;
        if (!ReplayPlayback.Finished)
            return false;
        if (float.IsNaN(endedAt))
            endedAt = Time.UnscaledTime;
        return Time.UnscaledTime - endedAt >= ReplayResultSeconds;
    }
}
