using Korvalis.Engine;

namespace Korvalis.Platform;

/// <summary>
/// Where the embedded services keep their data. The game sets these from its build settings
/// before the first service is used; the defaults suit tests and tools. Each runtime has its own.
/// </summary>
public static class PlatformOptions
{
    public const string DefaultDatabaseFileName = "korvalis.db";

    /// <summary>The cloud backend in the platform database of the data folder: one player, one machine.</summary>
    public const string EmbeddedBackend = "embedded";

    /// <summary>The game server at <see cref="CloudServerUrl"/>: accounts shared by devices.</summary>
    public const string ServerBackend = "server";

    private static Options S => Runtime.Current.State<Options>();

    /// <summary>The data folder; the engine's persistent data folder unless set.</summary>
    public static string DataDir
    {
        get => S.DataDir ?? Application.PersistentDataPath;
        set
        {
            S.DataDir = value;
        }
    }

    /// <summary>The file name of the SQLite database inside the data folder.</summary>
    public static string DatabaseFileName
    {
        get => S.DatabaseFileName;
        set
        {
            if (!IsPlainFileName(value))
                throw new ArgumentException("The database must be a file name inside the data folder, not '" + value + "'.", nameof(value));
            S.DatabaseFileName = value;
        }
    }

    /// <summary>The shipped defaults of the remote configuration, seeded into a new database; none when null.</summary>
    public static string? DefaultsFile
    {
        get => S.DefaultsFile;
        set
        {
            S.DefaultsFile = value;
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
        get => S.CloudBackend;
        set
        {
            if (value is not (EmbeddedBackend or ServerBackend))
                throw new ArgumentException("CloudBackend is \"embedded\" or \"server\".", nameof(value));
            S.CloudBackend = value;
        }
    }

    /// <summary>The game server's address (http or https) for the "server" backend.</summary>
    public static string? CloudServerUrl
    {
        get => S.CloudServerUrl;
        set => S.CloudServerUrl = value;
    }

    /// <summary>A link code from another device, which this device joins when it signs in to the game server.</summary>
    public static string? CloudLinkCode
    {
        get => S.CloudLinkCode;
        set => S.CloudLinkCode = value;
    }

    /// <summary>The game server's address when it is a usable http or https address, else null.</summary>
    public static Uri? CloudServerUri =>
        Uri.TryCreate(CloudServerUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>Whether the game talks to the game server rather than the embedded backend.</summary>
    public static bool UsesServer => S.CloudBackend == ServerBackend;

    /// <summary>What one runtime's services were told.</summary>
    private sealed class Options
    {
        public string? DataDir;
        public string DatabaseFileName = DefaultDatabaseFileName;
        public string? DefaultsFile;
        public string CloudBackend = EmbeddedBackend;
        public string? CloudServerUrl;
        public string? CloudLinkCode;
    }
}
