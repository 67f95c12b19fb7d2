using System.Globalization;
using Korvalis.Core;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// A one-shot read of the cloud database that is tried again, after a delay that doubles
/// each time, when the read itself fails. The number of attempts and the first delay are
/// build settings ("CloudReadAttempts", "CloudReadRetryDelayMs"). Runs off the main thread.
/// </summary>
internal static class CloudRead
{
    /// <summary>The snapshot of the first read that succeeded, or null when every attempt failed.</summary>
    public static async Task<DataSnapshot?> WithRetriesAsync(DatabaseReference reference, string name)
    {
        int attempts = Math.Max(1, BuildSettings.GetInt("CloudReadAttempts", 4));
        int delay = Math.Max(0, BuildSettings.GetInt("CloudReadRetryDelayMs", 250));
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await reference.GetValueAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning("GetReference fault.(" + name + ")");
                Log.Warning(e.GetBaseException().Message);
                if (attempt >= attempts)
                    return null;
                Log.Info("Reading " + name + " again in " + delay.ToString(CultureInfo.InvariantCulture) + " ms.");
                await Task.Delay(delay).ConfigureAwait(false);
                delay *= 2;
            }
        }
    }

    /// <summary>The last copy of the path that a read returned, or null when there is none or it cannot be had.</summary>
    public static async Task<DataSnapshot?> CachedAsync(DatabaseReference reference)
    {
        try
        {
            var cached = await reference.GetCachedValueAsync().ConfigureAwait(false);
            return cached is { Exists: true } ? cached : null;
        }
        catch (Exception e)
        {
            Log.Warning("The last copy of " + reference.Path + " could not be read: " + e.GetBaseException().Message);
            return null;
        }
    }
}
