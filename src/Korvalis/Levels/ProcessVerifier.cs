using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Korvalis.Levels;

/// <summary>
/// Verifies a level by running the game's own program headless with the bot on the level's
/// code, in a fresh data folder of its own (so the player's profile is never touched), and
/// reading the run report it writes. The program is started directly with an argument list,
/// never through a shell.
/// </summary>
public sealed class ProcessVerifier : ILevelVerifier
{
    private readonly string m_Program;
    private readonly string[] m_Leading;

    /// <param name="program">The executable to start.</param>
    /// <param name="leading">Arguments before the game's own (the assembly, when the executable is the dotnet host).</param>
    public ProcessVerifier(string program, params string[] leading)
    {
        m_Program = program ?? throw new ArgumentNullException(nameof(program));
        m_Leading = leading ?? [];
    }

    public IVerifyRun Start(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string report = Path.Combine(folder, "report.json");
        var info = new ProcessStartInfo(m_Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string arg in m_Leading)
            info.ArgumentList.Add(arg);
        foreach (string arg in new[]
        {
            "--headless", "--autoplay", "--data-dir", Path.Combine(folder, "data"), "--play-code", code,
            "--quit-after", LevelVerifier.PlaySeconds.ToString(CultureInfo.InvariantCulture), "--report", report,
        })
            info.ArgumentList.Add(arg);
        try
        {
            var process = Process.Start(info) ?? throw new InvalidOperationException("the program did not start");
            // Nobody reads the child's console; draining it keeps a full pipe from stopping the run.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return new Run(process, folder, report, null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new Run(null, folder, report, "The bot could not be started: " + e.Message);
        }
    }

    private sealed class Run(Process? process, string folder, string report, string? startError) : IVerifyRun
    {
        private bool m_Read;

        public bool Done
        {
            get
            {
                if (!m_Read && (process is null || process.HasExited))
                    ReadReport();
                return m_Read;
            }
        }

        public float? ClearSeconds { get; private set; }

        public string? Error { get; private set; } = startError;

        public void Dispose()
        {
            if (process is not null)
            {
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
                process.Dispose();
            }
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder in the temporary area that cannot go now is left for the system to clear.
            }
        }

        private void ReadReport()
        {
            m_Read = true;
            if (Error is not null)
                return;
            if (process is { ExitCode: not 0 })
            {
                Error = "The bot's run failed with exit code " + process.ExitCode.ToString(CultureInfo.InvariantCulture) + ".";
                return;
            }
            try
            {
                var root = JObject.Parse(File.ReadAllText(report));
                if (root["clear_seconds"] is JArray { Count: > 0 } times)
                    ClearSeconds = times[0].Value<float>();
            }
            catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or UnauthorizedAccessException)
            {
                Error = "The bot's run left no report: " + e.Message;
            }
        }
    }
}
