using Microsoft.Playwright;

namespace Korvalis.Server.Tests.Web;

/// <summary>
/// One server on its own database and one headless Chromium for a test class; each test opens
/// pages in a context of its own (its own cookies). With KORVALIS_TEST_SHOTS naming a folder,
/// <see cref="ShotAsync"/> keeps screenshots there at a phone's and a desktop's width.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public const string ShotsVariable = "KORVALIS_TEST_SHOTS";

    private IPlaywright? m_Playwright;

    public PostgresDatabase Database { get; private set; } = null!;

    public RunningServer Server { get; private set; } = null!;

    public IBrowser Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Database = await PostgresDatabase.CreateAsync();
        Server = await RunningServer.StartAsync(Database, settings: ["--Korvalis:AnonymousRequestsPerMinute=100000", "--Korvalis:FiguresSampleSeconds=0.2"]);
        if (Chromium.Path is null)
        {
            // Off CI the tests are skipped; on CI a missing browser is a failure, said plainly.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException("CI=true, but no Chromium was found: test.sh installs Debian's chromium, or set KORVALIS_CHROMIUM.");
            return;
        }
        m_Playwright = await Playwright.CreateAsync();
        Browser = await m_Playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Path,
            Headless = true,
            // Chromium reaches for outside services at start; this machine's tests have no network.
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
        });
    }

    /// <summary>A page of a fresh context at the given width (a phone's 390 by default is left to the caller).</summary>
    public async Task<IPage> PageAsync(int width = 1280, int height = 900)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions { BaseURL = Server.Address.ToString(), ViewportSize = new ViewportSize { Width = width, Height = height } });
        // A page or a wait that takes this long has failed; a test run on a busy machine can take a few seconds.
        context.SetDefaultTimeout(30_000);
        return await context.NewPageAsync();
    }

    /// <summary>
    /// Keeps screenshots of the page, when asked to: the first screen at a phone's width (390 by
    /// 844) and at a desktop's (1280 by 900), and the whole page at the desktop's width.
    /// </summary>
    public static async Task ShotAsync(IPage page, string name)
    {
        if (Environment.GetEnvironmentVariable(ShotsVariable) is not { Length: > 0 } folder)
            return;
        Directory.CreateDirectory(folder);
        var size = page.ViewportSize;
        string Shot(string label) => System.IO.Path.Combine(folder, name + "-" + label + ".png");
        await page.SetViewportSizeAsync(390, 844);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Shot("phone") });
        await page.SetViewportSizeAsync(1280, 900);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Shot("desktop") });
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Shot("desktop-full"), FullPage = true });
        if (size is not null)
            await page.SetViewportSizeAsync(size.Width, size.Height);
    }

    public async Task DisposeAsync()
    {
        if (m_Playwright is not null)
        {
            await Browser.DisposeAsync();
            m_Playwright.Dispose();
        }
        await Server.DisposeAsync();
        await Database.DisposeAsync();
    }
}
