using Korvalis.Engine;

namespace Korvalis.Platform;

/// <summary>
/// Where the embedded services keep their data. The game sets these from its build settings
/// before the first service is used; the defaults suit tests and tools.
/// </summary>
public static class PlatformOptions
{
    public const string DefaultDatabaseFileName = "korvalis.db";

    private static string? s_DataDir;
    private static string s_DatabaseFileName = DefaultDatabaseFileName;
    private static string? s_DefaultsFile;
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
            ArgumentException.ThrowIfNullOrEmpty(value);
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

    public static string DatabaseFile => Path.Combine(DataDir, DatabaseFileName);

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
            s_ResetRegistered = false;
        });
    }
}
