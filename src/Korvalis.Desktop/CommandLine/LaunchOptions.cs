using Korvalis.Boot;

namespace Korvalis.Desktop.CommandLine;

/// <summary>What the command line asked for; every field is optional.</summary>
public sealed class LaunchOptions
{
    /// <summary>The data folder; the platform's user data folder when null.</summary>
    public string? DataDir { get; set; }

    /// <summary>Run without a window: the headless host, silent, as fast as possible.</summary>
    public bool Headless { get; set; }

    /// <summary>End after this many seconds of the game's clock; run until asked to quit when null.</summary>
    public float? QuitAfter { get; set; }

    /// <summary>PNG file to save a screenshot of the window to.</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>When the screenshot is taken, in seconds of the game's clock.</summary>
    public float ScreenshotAt { get; set; }

    /// <summary>JSON file the run report is written to on exit.</summary>
    public string? ReportFile { get; set; }

    /// <summary>Build-setting overrides from <c>--set KEY=VALUE</c>, in the order given.</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = [];

    /// <summary>Start straight in the Game scene on this normal level.</summary>
    public int? Level { get; set; }

    /// <summary>Start straight in the Game scene on the event level.</summary>
    public bool Event { get; set; }

    /// <summary>Start straight in the Game scene on the shared level of this code.</summary>
    public string? PlayCode { get; set; }

    /// <summary>A bot plays: it moves the bar and presses through the result screens.</summary>
    public bool Autoplay { get; set; }

    /// <summary>The person-like profile that plays in place of the planning bot (it sets <see cref="Autoplay"/>), or null.</summary>
    public PlayerProfile? Player { get; set; }

    /// <summary>The seed of the profile's random draws, when given.</summary>
    public int? PlayerSeed { get; set; }

    /// <summary>A replay file to play back in the Game scene instead of playing.</summary>
    public string? ReplayFile { get; set; }

    /// <summary>A folder every run is also written to as a replay.</summary>
    public string? RecordDir { get; set; }

    /// <summary>A file the bar, balls and bricks are hashed to at every physics step (a developer's check, left out of the usage).</summary>
    public string? StepHashFile { get; set; }

    /// <summary>Every log line on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>Print a link code for another device (game server only) instead of playing.</summary>
    public bool LinkCode { get; set; }

    /// <summary>Print the help text and exit.</summary>
    public bool Help { get; set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; set; }

    /// <summary>Whether the game's clock has reached <see cref="QuitAfter"/>.</summary>
    public bool QuitDue(float clock) => QuitAfter is float quit && Reached(clock, quit);

    /// <summary>Whether the game's clock has reached <see cref="ScreenshotAt"/> and a screenshot was asked for.</summary>
    public bool ScreenshotDue(float clock) => ScreenshotFile is not null && Reached(clock, ScreenshotAt);

    // The clock adds up frame times in single precision: sixty frames of 1/60 s fall just short of 1 s.
    private static bool Reached(float clock, float seconds) => clock >= seconds - 1e-4f;
}
