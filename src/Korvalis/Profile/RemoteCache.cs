using System.Text.Json;
using System.Text.Json.Nodes;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Korvalis.Platform.Cloud;

namespace Korvalis.Profile;

/// <summary>
/// The last usable copy of each remote configuration node, kept on the device in
/// "remote_cache.json" in the data folder, apart from the database, so that a database that
/// is locked, damaged or gone still leaves the game the last numbers it could use.
/// </summary>
/// <remarks>
/// Written only after a read whose every value was usable, and only as a best effort: a copy
/// that cannot be written is logged and never fails the read. Called from the cloud backend's
/// worker threads, so the file is read and written under one lock.
/// </remarks>
internal static class RemoteCache
{
    public const string FileName = "remote_cache.json";

    private static readonly object Gate = new();

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The last usable copy of a node, or null when there is none or the file cannot be read.</summary>
    public static DataSnapshot? Load(string node)
    {
        lock (Gate)
        {
            try
            {
                var copies = ReadFile();
                return copies?[node] is { } copy ? DataSnapshot.FromJson(node, copy.ToJsonString()) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
            {
                Log.Warning("The last copy of " + node + " could not be read: " + e.Message);
                return null;
            }
        }
    }

    /// <summary>Keeps a usable read of a node as its last copy.</summary>
    public static void Store(string node, DataSnapshot snapshot)
    {
        lock (Gate)
        {
            try
            {
                JsonObject copies;
                try
                {
                    copies = ReadFile() ?? [];
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FileTooLargeException or NotAFileException)
                {
                    // Only copies: a file of them that does not read gives way to this usable one.
                    Log.Warning("The last copies in " + FileName + " do not read and are replaced: " + e.Message);
                    copies = [];
                }
                copies[node] = JsonNode.Parse(snapshot.GetRawJsonValue());
                AtomicFile.WriteText(FilePath, copies.ToJsonString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The last copy of " + node + " could not be kept: " + e.Message);
            }
        }
    }

    private static JsonObject? ReadFile() =>
        File.Exists(FilePath) ? JsonNode.Parse(DataFile.ReadAllText(FilePath, DataFile.SmallFileLimit)) as JsonObject : null;
}
