using System.Globalization;
using System.Text.Json;
using Korvalis.Engine;
using Korvalis.Engine.Content;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Storage;
using Korvalis.Platform;

namespace Korvalis.Core;

/// <summary>
/// The build settings: ids and addresses of outside services, keys, file names. Read, each
/// layer over the one before, from the shipped "Config/settings.json" in the content folder,
/// an optional "settings.json" in the data folder, environment variables named
/// "KORVALIS_" + key, and overrides set by the command line. Values are never logged.
/// </summary>
/// <remarks>Loaded on first use by each runtime and gone with it; overrides go with it.</remarks>
public static class BuildSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "KORVALIS_";

    private static readonly object Gate = new();

    /// <summary>The value of a setting; throws when no layer sets it.</summary>
    public static string Get(string key) => Find(key) ?? throw new KeyNotFoundException("The setting " + key + " is missing.");

    /// <summary>The value of a setting, or null.</summary>
    public static string? Find(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (Gate)
        {
            if (S.Overrides.TryGetValue(key, out var overridden))
                return overridden;
            string? env = Environment.GetEnvironmentVariable(EnvironmentPrefix + key);
            if (env is not null)
                return env;
            return Values().GetValueOrDefault(key);
        }
    }

    /// <summary>An integer setting, or <paramref name="fallback"/> when it is missing or not an integer.</summary>
    public static int GetInt(string key, int fallback) =>
        int.TryParse(Find(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    /// <summary>A cipher key setting: exactly 24 ASCII characters, which makes AES-192.</summary>
    public static string GetCipherKey(string key)
    {
        string value = Get(key);
        if (!IsCipherKey(value))
            throw new InvalidOperationException("The setting " + key + " must be 24 printable ASCII characters.");
        return value;
    }

    /// <summary>
    /// Why an override from the command line cannot be used, or null: the key must be one of
    /// the shipped settings, and the value of the kind the shipped value has (a number, true or
    /// false, a 24-character key, a file name that stays inside its folder). Cipher keys are not
    /// repeated in the answer.
    /// </summary>
    public static string? CheckOverride(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var shipped = ShippedKinds();
        if (shipped is null)
            return "the shipped settings cannot be read";
        if (!shipped.TryGetValue(key, out var kind))
            return "no setting is called '" + key + "'";
        if (CipherKeys.Contains(key))
            return IsCipherKey(value) ? null : key + " must be 24 printable ASCII characters";
        if (key == DatabaseFileNameKey)
            return PlatformOptions.IsPlainFileName(value) ? null : key + " must be a file name inside the data folder, not '" + value + "'";
        if (key == RemoteDefaultsFileKey)
            return IsInsideFolder(value) ? null : key + " must be a path inside the content folder, not '" + value + "'";
        return kind.ValueKind switch
        {
            JsonValueKind.Number when kind.TryGetInt64(out _) => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                ? null
                : key + " needs a whole number, not '" + value + "'",
            JsonValueKind.Number => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number)
                ? null
                : key + " needs a number, not '" + value + "'",
            JsonValueKind.True or JsonValueKind.False => bool.TryParse(value, out _) ? null : key + " needs true or false, not '" + value + "'",
            _ => null,
        };
    }

    public const string DatabaseFileNameKey = "DatabaseFileName";
    public const string RemoteDefaultsFileKey = "RemoteDefaultsFile";

    private static readonly HashSet<string> CipherKeys = new(StringComparer.Ordinal)
    {
        "CryptDataKey", "QXCryptEncryptApiKey", "QXCryptDecryptApiKey", "QXCryptDecryptJsonKey", "QXCryptDataKey",
    };

    private static bool IsCipherKey(string value) => value.Length == 24 && value.All(static c => c >= 0x20 && c <= 0x7e);

    /// <summary>A relative path that stays inside the folder it is taken from.</summary>
    private static bool IsInsideFolder(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path)
        && path.Split('/', '\\').All(static part => part.Length > 0 && part != "." && part != "..");

    /// <summary>The value of each shipped setting, read afresh; null when the file cannot be read.</summary>
    private static Dictionary<string, JsonElement>? ShippedKinds()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Config", FileName)));
            return doc.RootElement.EnumerateObject().ToDictionary(static p => p.Name, static p => p.Value.Clone(), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Sets a value above every other layer (the command line's --set KEY=VALUE).</summary>
    public static void Override(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate)
        {
            S.Overrides[key] = value;
        }
    }

    private static Dictionary<string, string> Values()
    {
        if (S.Values is not null)
            return S.Values;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        ReadLayer(Path.Combine(Resources.ContentRoot, "Config", FileName), values, required: true);
        ReadLayer(Path.Combine(Application.PersistentDataPath, FileName), values, required: false);
        S.Values = values;
        return values;
    }

    private static void ReadLayer(string file, Dictionary<string, string> values, bool required)
    {
        if (!File.Exists(file))
        {
            if (required)
                Log.Error("The settings file is missing: " + file);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(DataFile.ReadAllText(file, DataFile.SmallFileLimit));
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error("The settings file " + file + " could not be read: " + e.Message);
        }
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of BuildSettings.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
        public Dictionary<string, string>? Values;
    }
}
