using System.Text.Json;
using Korvalis.Engine.Logging;

namespace Korvalis.Engine.Storage;

/// <summary>
/// The preference store: integers by key, kept in "prefs.json" in the data folder.
/// Each change is written at once (to a temporary file renamed over the old one), so a
/// crash never leaves a half-written store.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Reads the store from a data folder; a missing or damaged file starts empty. A file far
    /// larger than a store of integers can be is not read but moved aside (to "prefs.json.too-large"),
    /// so the next write does not take the place of whatever it is.
    /// </summary>
    internal static void Open(string dataDir)
    {
        S.Values.Clear();
        S.FilePath = Path.Combine(dataDir, FileName);
        if (!File.Exists(S.FilePath))
            return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(DataFile.ReadAllText(S.FilePath, DataFile.SmallFileLimit));
            if (read is not null)
            {
                foreach (var (k, v) in read)
                    S.Values[k] = v;
            }
        }
        catch (FileTooLargeException e)
        {
            Log.Warning("The preference store could not be read and starts empty: " + e.Message);
            SetAside(S.FilePath);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The preference store could not be read and starts empty: " + e.Message);
        }
    }

    private static void SetAside(string path)
    {
        string aside = path + ".too-large";
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning("The preference file was moved to " + Path.GetFileName(aside) + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The preference file could not be moved aside: " + e.Message);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => S.Values.TryGetValue(key, out int v) ? v : defaultValue;

    public static bool HasKey(string key) => S.Values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        if (S.Values.TryGetValue(key, out int old) && old == value)
            return;
        S.Values[key] = value;
        Save();
    }

    public static void DeleteKey(string key)
    {
        if (S.Values.Remove(key))
            Save();
    }

    public static void DeleteAll()
    {
        S.Values.Clear();
        Save();
    }

    /// <summary>
    /// Writes the store to its file, through a temporary file of this process's own that a
    /// failed write removes again; without a data folder it stays in memory.
    /// </summary>
    public static void Save()
    {
        if (S.FilePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(S.FilePath)!);
            AtomicFile.WriteText(S.FilePath, JsonSerializer.Serialize(S.Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The preference store could not be written: " + e.Message);
        }
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of PlayerPrefs.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
        public string? FilePath;
    }
}
