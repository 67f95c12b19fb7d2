using System.Diagnostics;
using System.Text;
using Korvalis.Core;
using Korvalis.Engine.Hosting;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

/// <summary>
/// A headless host over a data folder of its own, with the profile's clock fixed, cloud
/// retries made fast and their budget generous, and helpers that wait for the cloud backend's worker threads.
/// </summary>
internal sealed class ProfileHost : IDisposable
{
    private readonly bool m_OwnsDir;

    public ProfileHost(string? dataDir = null, DateTime? today = null)
    {
        m_OwnsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("korvalis-profile").FullName;
        Host = new HeadlessHost(new HeadlessOptions { DataDir = DataDir });
        BuildSettings.Override("CloudReadRetryDelayMs", "1");
        // A loaded machine may take longer than the shipped budget to open and seed a new
        // database; these tests are about what is read, not about how long it may take.
        BuildSettings.Override("CloudReadBudgetMs", "10000");
        Today = today ?? new DateTime(2019, 3, 5, 12, 0, 0);
        DateCode.SetClock(() => Today);
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public DateTime Today { get; set; }

    public string ProfileFile => Path.Combine(DataDir, "388e8d19bf9740f95858eb22b4fa7d4f");

    public AppManager App => AppManager.Instance!;

    /// <summary>Runs frames until the condition holds, giving worker threads real time; fails after 10 s.</summary>
    public void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "Timed out waiting.");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The start-up reads in their order: settings, daily bonus, shop, profile.</summary>
    public AppManager Boot()
    {
        var app = App;
        app.ReadGameSettingData();
        WaitFor(() => app.LoadSettingComplete);
        app.ReadDailyBonusData();
        WaitFor(() => app.LoadDailyBonusComplete);
        app.ReadShopData();
        WaitFor(() => app.LoadShopComplete);
        app.ReadUserData();
        WaitFor(() => app.LoadDBComplete);
        return app;
    }

    /// <summary>The database the backend uses, for setting up and checking records.</summary>
    public ICloudDatabase Database => CloudApp.DefaultInstance.Database;

    public DataSnapshot Read(string path) => Database.ReadAsync(path).GetAwaiter().GetResult();

    public void Write(string path, object? value) => Database.WriteAsync(path, value).GetAwaiter().GetResult();

    /// <summary>Waits until every write queued so far has landed (the database works in order).</summary>
    public void Flush() => Read("");

    public string ProfileText() => Encoding.UTF8.GetString(QXCrypt.AesDecrypt(File.ReadAllBytes(ProfileFile), AppManager.CryptDataKey));

    public void Dispose()
    {
        Host.Dispose();
        if (m_OwnsDir)
            Directory.Delete(DataDir, recursive: true);
    }
}
