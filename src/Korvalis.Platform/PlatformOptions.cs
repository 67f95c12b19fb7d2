using Korvalis.Engine;

namespace Korvalis.Platform;

/// <summary>
/// Where the embedded services keep their data. The game sets these from its build settings
/// before the first service is used; the defaults suit tests and tools.
/// </summary>
public static class PlatformOptions
{
    public const string DefaultDatabaseFileName = "korvalis.db";

    /// <summary>The cloud backend in the platform database of the data folder: one player, one machine.</summary>
    public const string EmbeddedBackend = "embedded";

    /// <summary>The game server at <see cref="CloudServerUrl"/>: accounts shared by devices.</summary>
    public const string ServerBackend = "server";

    private static string? s_DataDir;
    private static string s_DatabaseFileName = DefaultDatabaseFileName;
    private static string? s_DefaultsFile;
    private static string s_CloudBackend = EmbeddedBackend;
    private static bool s_ResetRegistered;

    /// <summary>The data folder; the engine's persistent data folder unless set.</summary>
    public static string DataDir
    {
        get => s_DataDir ?? Application.PersistentDataPath;
        set
        {
            RegisterReset();
            s_DataDir = value;
        }
    }

    /// <summary>The file name of the SQLite database inside the data folder.</summary>
    public static string DatabaseFileName
    {
        get => s_DatabaseFileName;
        set
        {
            if (!IsPlainFileName(value))
                throw new ArgumentException("The database must be a file name inside the data folder, not '" + value + "'.", nameof(value));
            RegisterReset();
            s_DatabaseFileName = value;
        }
    }

    /// <summary>The shipped defaults of the remote configuration, seeded into a new database; none when null.</summary>
    public static string? DefaultsFile
    {
        get => s_DefaultsFile;
        set
        {
            RegisterReset();
            s_DefaultsFile = value;
        }
    }

    /// <summary>Whether a name is a file name alone: no folder, no "." or "..", nothing that leads out of the folder it is put in.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0 && Path.GetFileName(name) == name;

    public static string DatabaseFile => Path.Combine(DataDir, DatabaseFileName);

    /// <summary>Which cloud backend and games service the game uses: "embedded" (the default) or "server".</summary>
    public static string CloudBackend
    {
        get => s_CloudBackend;
        set
        {
            if (value is not (EmbeddedBackend or ServerBackend))
                throw new ArgumentException("CloudBackend is \"embedded\" or \"server\".", nameof(value));
            RegisterReset();
            s_CloudBackend = value;
        }
    }

    /// <summary>The game server's address (http or https) for the "server" backend.</summary>
    public static string? CloudServerUrl { get; set; }

    /// <summary>A link code from another device, which this device joins when it signs in to the game server.</summary>
    public static string? CloudLinkCode { get; set; }

    /// <summary>The game server's address when it is a usable http or https address, else null.</summary>
    public static Uri? CloudServerUri =>
        Uri.TryCreate(CloudServerUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>Whether the game talks to the game server rather than the embedded backend.</summary>
    public static bool UsesServer => s_CloudBackend == ServerBackend;

    internal static void RegisterReset()
    {
        if (s_ResetRegistered)
            return;
        s_ResetRegistered = true;
        StaticState.Register(static () =>
        {
            s_DataDir = null;
            s_DatabaseFileName = DefaultDatabaseFileName;
            s_DefaultsFile = null;
            s_CloudBackend = EmbeddedBackend;
            CloudServerUrl = null;
            CloudLinkCode = null;
            s_ResetRegistered = false;
        });
    }
}
