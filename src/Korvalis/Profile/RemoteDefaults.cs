using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// The shipped remote configuration ("settings", "daily_bonus", "shop"): the file named by
/// the build setting "RemoteDefaultsFile" under the content folder. It seeds a new cloud
/// database and is the last resort when a read of the cloud fails.
/// </summary>
public static class RemoteDefaults
{
    public static string FilePath => Path.Combine(Resources.ContentRoot, BuildSettings.Find("RemoteDefaultsFile") ?? "Config/remote_defaults.json");

    /// <summary>The shipped copy of a node, or null when the file is missing, damaged or lacks the node.</summary>
    public static DataSnapshot? Load(string node)
    {
        try
        {
            var snapshot = DataSnapshot.FromJson("", File.ReadAllText(FilePath)).Child(node);
            return snapshot.Exists ? snapshot : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error("The shipped remote configuration could not be read: " + e.Message);
            return null;
        }
    }
}
