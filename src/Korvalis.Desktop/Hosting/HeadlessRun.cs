using Korvalis.Boot;
using Korvalis.Desktop.CommandLine;
using Korvalis.Engine;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Timing;

namespace Korvalis.Desktop.Hosting;

/// <summary>
/// Runs the game without a window: the headless host's fixed 60 Hz clock, as fast as the CPU
/// allows, until the game's clock reaches <c>--quit-after</c>, the game asks to quit, or the
/// user presses Ctrl+C. Ends with 1 when the report asked for could not be written, and at once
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
        int cancelled = 0;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            Interlocked.Exchange(ref cancelled, 1);
        };
        Console.CancelKeyPress += onCancel;
        using var startup = new StartupCheck();
        bool failed = false;
        try
        {
            Log.Info("Korvalis " + Application.Version + " headless; data in " + dataDir);
            install();
            while (Volatile.Read(ref cancelled) == 0 && !host.Runtime.QuitRequested && !options.QuitDue(Time.UnscaledTime))
            {
                host.RunFrame();
                if (startup.Failure(host.Runtime) is { } failure)
                {
                    Log.Error("The start-up failed, so the run ends: " + failure);
                    failed = true;
                    break;
                }
            }
            host.Runtime.NotifyQuit();
            if (report is not null && options.ReportFile is not null)
            {
                report.Finish(host.Frames);
                if (!ReportFile.Write(report, options.ReportFile))
                    return 1;
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        return failed ? StartupCheck.FailedExitCode : 0;
    }
}
