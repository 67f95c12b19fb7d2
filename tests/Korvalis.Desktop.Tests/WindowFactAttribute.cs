namespace Korvalis.Desktop.Tests;

/// <summary>A test that opens a real window: skipped where there is no X display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display; run under xvfb-run -a -s \"-screen 0 1280x1280x24\" (test.sh does)";
    }
}
