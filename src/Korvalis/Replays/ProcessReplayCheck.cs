using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Korvalis.Replays;

/// <summary>
/// Plays a replay back by running the game's own program headless on it, in a fresh data
/// folder (so the player's profile is never touched), and reading the report it writes. The
/// program is started directly with an argument list, never through a shell.
/// </summary>
public sealed class ProcessReplayCheck(string program, params string[] leading)
{
    /// <summary>Real seconds a playback may take before it is given up.</summary>
    public const int TimeoutSeconds = 120;

    public async Task<ReplayCheck> PlayBackAsync(byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string folder = Path.Combine(Path.GetTempPath(), "korvalis-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "run" + ReplayFile.Extension);
            string report = Path.Combine(folder, "report.json");
            await File.WriteAllBytesAsync(file, replay).ConfigureAwait(false);
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
            foreach (string arg in leading)
                info.ArgumentList.Add(arg);
            foreach (string arg in new[] { "--headless", "--data-dir", Path.Combine(folder, "data"), "--replay", file, "--report", report })
                info.ArgumentList.Add(arg);
            using var process = Process.Start(info) ?? throw new InvalidOperationException("the program did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return new ReplayCheck(false, 0, "the replay did not play back within " + TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s.");
            }
            await Task.WhenAll(output, errors).ConfigureAwait(false);
            if (!File.Exists(report))
                return new ReplayCheck(false, 0, "the replay could not be played: " + errors.Result.Trim());
            var played = JObject.Parse(await File.ReadAllTextAsync(report).ConfigureAwait(false))["replay"];
            if (played?["problem"]?.Value<string>() is { } problem)
                return new ReplayCheck(false, 0, problem);
            return new ReplayCheck(played?["agree"]?.Value<bool>() ?? false, played?["replayed"]?["play_time_ms"]?.Value<long>() ?? 0, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException or Newtonsoft.Json.JsonException)
        {
            return new ReplayCheck(false, 0, "the replay could not be played: " + e.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A folder in the temporary area that cannot go now is left for the system to clear.
            }
        }
    }
}
