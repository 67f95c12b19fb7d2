namespace Korvalis.Server.Tests.Web;

/// <summary>
/// The system's Chromium that the browser tests drive (Playwright cannot fetch a browser of its
/// own here): KORVALIS_CHROMIUM, else /usr/bin/chromium, else "chromium" on the PATH.
/// </summary>
public static class Chromium
{
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("KORVALIS_CHROMIUM") is { Length: > 0 } given)
            return given;
        if (File.Exists("/usr/bin/chromium"))
            return "/usr/bin/chromium";
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Select(dir => System.IO.Path.Combine(dir, "chromium")).FirstOrDefault(File.Exists);
    }
}

/// <summary>A test in the real browser: skipped, saying why, only off CI when Chromium is missing; on CI (CI=true) it always runs.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Chromium.Path is null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "needs Debian's chromium (apt-get install chromium chromium-driver; ./test.sh installs it) or KORVALIS_CHROMIUM naming a Chromium";
    }
}
