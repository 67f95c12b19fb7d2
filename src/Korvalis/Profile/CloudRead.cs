using System.Diagnostics;
using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// A one-shot read of the cloud database that is tried again, after a delay that doubles
/// each time, when the read itself fails, within a time budget: a read that has no answer
/// when the budget is spent is given up, so a backend that hangs or waits on a lock costs
/// the start-up under a second per read. The number of attempts, the first delay and the
/// budget are build settings ("CloudReadAttempts", "CloudReadRetryDelayMs",
/// "CloudReadBudgetMs"). Runs off the main thread.
/// </summary>
internal static class CloudRead
{
    /// <summary>The snapshot of the first read that succeeded, or null when every attempt failed or the budget ran out.</summary>
    public static async Task<DataSnapshot?> WithRetriesAsync(DatabaseReference reference, string name)
    {
        int attempts = Math.Max(1, BuildSettings.GetInt("CloudReadAttempts", 4));
        int delay = Math.Max(0, BuildSettings.GetInt("CloudReadRetryDelayMs", 250));
        var budget = TimeSpan.FromMilliseconds(Math.Max(1, BuildSettings.GetInt("CloudReadBudgetMs", 750)));
        var clock = Stopwatch.StartNew();
        for (int attempt = 1; ; attempt++)
        {
            var read = reference.GetValueAsync();
            var left = budget - clock.Elapsed;
            if (left <= TimeSpan.Zero || await Task.WhenAny(read, Task.Delay(left)).ConfigureAwait(false) != read)
            {
                // The late answer, or its failure, is dropped; observing it keeps it out of the unobserved-task log.
                _ = read.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                Log.Warning("GetReference fault.(" + name + ")");
                Log.Warning("No answer within " + Millis(budget) + " ms.");
                return null;
            }
            try
            {
                return await read.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning("GetReference fault.(" + name + ")");
                Log.Warning(e.GetBaseException().Message);
                if (attempt >= attempts || clock.Elapsed + TimeSpan.FromMilliseconds(delay) >= budget)
                    return null;
                Log.Info("Reading " + name + " again in " + delay.ToString(CultureInfo.InvariantCulture) + " ms.");
                await Task.Delay(delay).ConfigureAwait(false);
                delay *= 2;
            }
        }
    }

    private static string Millis(TimeSpan span) => ((long)span.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
}
