using System.Security.Cryptography;
using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Newtonsoft.Json;

namespace Korvalis.Levels;

/// <summary>
/// The player's own levels, one JSON file each in the folder "levels" of the data folder.
/// A file is named by an ID the store makes (16 hex digits), so no level name ever becomes a
/// path. A file that cannot be read (or holds more than <see cref="MaxFileBytes"/>) is left alone,
/// logged and not listed; a name is kept to <see cref="CustomLevel.MaxNameLength"/> characters when read and written.
/// </summary>
/// <remarks>Main thread only. Writes go to a temporary file first and replace the old one,
/// so a crash mid-write leaves the previous version.</remarks>
public static class MyLevels
{
    public const string FolderName = "levels";

    /// <summary>What the player is told when a level could not be written.</summary>
    public const string SaveFailedMessage = "The level could not be saved in the data folder.";

    /// <summary>What the player is told when a level's file could not be removed.</summary>
    public const string DeleteFailedMessage = "The level could not be deleted from the data folder.";

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>The most bytes a level's file may hold: many times the largest level, so only a file that is no level is skipped.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The longest a run of a level can take, as a replay holds it: a day of play.</summary>
    private const float MaxRunSeconds = (float)Replays.ReplayFile.MaxFrames / Engine.Timing.Time.FramesPerSecond;

    /// <summary>Every readable level, by name (ignoring case), then by ID.</summary>
    public static List<MyLevel> List()
    {
        var levels = new List<MyLevel>();
        if (!Directory.Exists(Folder))
            return levels;
        foreach (var path in Directory.GetFiles(Folder, "*.json"))
        {
            var level = Read(Path.GetFileNameWithoutExtension(path));
            if (level is not null)
                levels.Add(level);
        }
        levels.Sort(static (a, b) =>
        {
            int byName = string.Compare(a.Level.Name, b.Level.Name, StringComparison.OrdinalIgnoreCase);
            return byName != 0 ? byName : string.CompareOrdinal(a.Id, b.Id);
        });
        return levels;
    }

    /// <summary>The level of that ID, or null when there is none or it cannot be read.</summary>
    public static MyLevel? Open(string id) => IsId(id) ? Read(id) : null;

    /// <summary>Saves the level under its ID, or under a new one when it has none yet; returns the ID, or null when the file could not be written.</summary>
    public static string? Save(MyLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!IsId(level.Id))
            level.Id = NewId();
        level.Level.Name = CleanName(level.Level.Name);
        try
        {
            Directory.CreateDirectory(Folder);
            string path = PathOf(level.Id);
            AtomicFile.WriteText(path, JsonConvert.SerializeObject(level, Formatting.Indented));
            return level.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The level could not be saved: " + e.Message);
            return null;
        }
    }

    /// <summary>Gives the saved level a new name; false when there is no such level or it could not be written.</summary>
    public static bool Rename(string id, string name)
    {
        var level = Open(id);
        if (level is null)
            return false;
        level.Level.Name = CleanName(name);
        return Save(level) is not null;
    }

    public static bool Delete(string id)
    {
        if (!IsId(id) || !File.Exists(PathOf(id)))
            return false;
        try
        {
            File.Delete(PathOf(id));
            Replays.ReplayStore.ForgetMine(id);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The level could not be deleted: " + e.Message);
            return false;
        }
    }

    /// <summary>Records a clear's play time when it beats the best; false when the level is gone.</summary>
    public static bool RecordClear(string id, float seconds)
    {
        var level = Open(id);
        if (level is null)
            return false;
        if (level.BestSeconds is float best && best <= seconds)
            return true;
        level.BestSeconds = seconds;
        return Save(level) is not null;
    }

    /// <summary>
    /// A name as the store keeps it: no control or format characters (line breaks, direction
    /// overrides, zero-width ones), no outer blanks, at most <see cref="CustomLevel.MaxNameLength"/> characters.
    /// </summary>
    public static string CleanName(string? name)
    {
        string clean = new string((name ?? "").Where(c => !char.IsControl(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format).ToArray()).Trim();
        return clean.Length <= CustomLevel.MaxNameLength ? clean : clean[..CustomLevel.MaxNameLength].TrimEnd();
    }

    private static MyLevel? Read(string id)
    {
        string path = PathOf(id);
        try
        {
            if (!File.Exists(path))
                return null;
            var level = JsonConvert.DeserializeObject<MyLevel>(DataFile.ReadAllText(path, MaxFileBytes));
            if (level?.Level is null || level.Level.Rows.Exists(r => r is null || r.Length != level.Level.Columns))
                throw new JsonException("the grid's rows do not match its width");
            if (level.Level.Palette().Count > CustomLevel.MaxBrickTypes)
                throw new JsonException("the level uses more than " + CustomLevel.MaxBrickTypes + " brick types");
            // A name or a time edited by hand is read as the store would have kept it: a time no run can take is none.
            level.Level.Name = CleanName(level.Level.Name);
            level.BestSeconds = RunTime(level.BestSeconds);
            level.Level.VerifiedSeconds = RunTime(level.Level.VerifiedSeconds);
            level.Id = id;
            return level;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("The saved level " + Path.GetFileName(path) + " could not be read: " + e.Message);
            return null;
        }
    }

    // A run lasts a frame at the least.
    private static float? RunTime(float? seconds) => seconds is >= 1f / Engine.Timing.Time.FramesPerSecond and <= MaxRunSeconds ? seconds : null;

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static bool IsId(string? id) =>
        id is { Length: 16 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static string PathOf(string id) => Path.Combine(Folder, id + ".json");
}
