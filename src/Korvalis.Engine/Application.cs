using System.Reflection;

namespace Korvalis.Engine;

/// <summary>Facts about the running program: data folder, version, identifier, quitting.</summary>
public static class Application
{
    /// <summary>The folder where the profile, preferences, database and logs live.</summary>
    public static string PersistentDataPath
    {
        get => S.DataPath ?? DefaultDataPath();
        internal set => S.DataPath = value;
    }

    /// <summary>The application's version text: the version the program was built with (the VERSION file, or a release's own), without the commit the compiler adds after a '+'.</summary>
    public static string Version { get; set; } = BuiltVersion();

    /// <summary>The package identifier the stores know the game by.</summary>
    public static string Identifier { get; set; } = "com.korvalis.game";

    /// <summary>Whether the current runtime draws its frames: false where only the game's outcome counts (a replay check), which may then skip what only shows.</summary>
    public static bool Draws => Runtime.Current.Options.Draws;

    /// <summary>Set once the application began to quit.</summary>
    public static bool IsQuitting
    {
        get => S.IsQuitting;
        internal set => S.IsQuitting = value;
    }

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static bool QuitRequested
    {
        get => S.QuitRequested;
        set => S.QuitRequested = value;
    }

    /// <summary>The platform's per-user data folder for Korvalis.</summary>
    public static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Korvalis");
    }

    private static string BuiltVersion()
    {
        var assembly = typeof(Application).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text))
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int build = text.IndexOf('+', StringComparison.Ordinal);
        return build < 0 ? text : text[..build];
    }

    private static State S => Runtime.Current.State<State>();

    /// <summary>What one runtime holds of Application.</summary>
    private sealed class State
    {
        public string? DataPath;
        public bool IsQuitting;
        public bool QuitRequested;
    }
}
