using Korvalis.Engine;
using Korvalis.Engine.Logging;
using Korvalis.Platform.GamesService;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// The cloud backend application: its realtime database, authentication, analytics and
/// push messaging. <see cref="DefaultInstance"/> is the embedded backend over the platform
/// database in the data folder (<see cref="PlatformOptions"/>), seeded from the shipped
/// defaults on first use, or the game server's when <see cref="PlatformOptions.CloudBackend"/>
/// says "server"; tests may put another backend in its place with <see cref="SetDefault"/>.
/// It belongs to the current runtime and is disposed with it.
/// </summary>
public sealed class CloudApp : IDisposable
{
    private readonly List<IDisposable> m_Owned = [];

    public CloudApp(ICloudDatabase database, ICloudAuth auth, IAnalytics analytics, ICloudMessaging messaging)
    {
        Database = database;
        Auth = auth;
        Analytics = analytics;
        Messaging = messaging;
    }

    public ICloudDatabase Database { get; }

    public ICloudAuth Auth { get; }

    public IAnalytics Analytics { get; }

    public ICloudMessaging Messaging { get; }

    /// <summary>The database address the game was configured with; informational for the embedded backend.</summary>
    public string? DatabaseUrl { get; set; }

    public static CloudApp DefaultInstance =>
        ServiceSlot<CloudApp>.Current.Get(static () => PlatformOptions.UsesServer ? Remote.ServerBackend.Shared.App : CreateEmbedded());

    /// <summary>Replaces the default backend (a test double, another provider).</summary>
    public static void SetDefault(CloudApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        ServiceSlot<CloudApp>.Current.Set(app, disposeOld: true);
    }

    /// <summary>The embedded backend over the platform database, seeding a new database from the defaults file.</summary>
    public static CloudApp CreateEmbedded()
    {
        string file = PlatformOptions.DatabaseFile;
        var database = new SqliteCloudDatabase(file);
        string? defaults = PlatformOptions.DefaultsFile;
        if (defaults is not null)
        {
            if (File.Exists(defaults))
                Seed(database, defaults);
            else
                Log.Warning("The remote configuration defaults are missing: " + defaults);
        }
        var auth = new LocalCloudAuth(file, () => GamesServices.Current);
        var analytics = new JsonLinesAnalytics(Path.Combine(PlatformOptions.DataDir, JsonLinesAnalytics.FileName));
        var app = new CloudApp(database, auth, analytics, new LocalCloudMessaging());
        app.m_Owned.Add(database);
        app.m_Owned.Add(auth);
        return app;
    }

    /// <summary>
    /// Seeds the database from the defaults file without waiting. A file that cannot be read or
    /// parsed is logged like a failed seeding: the backend still starts, with what it holds.
    /// </summary>
    private static void Seed(SqliteCloudDatabase database, string defaults)
    {
        const string Failed = "The remote configuration defaults could not be seeded: ";
        try
        {
            _ = database.SeedAsync(File.ReadAllText(defaults), force: false).ContinueWith(
                t => Log.Error(Failed + t.Exception?.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error(Failed + e.Message);
        }
    }

    public void Dispose()
    {
        foreach (var owned in m_Owned)
            owned.Dispose();
        m_Owned.Clear();
    }

}
