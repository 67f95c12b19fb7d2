namespace Korvalis.Platform.Ads;

/// <summary>
/// How one house-ad network behaves: how often a load finds an advertisement, how often it
/// breaks, how long loads and shows take. The random generator is seeded so that a run repeats.
/// </summary>
public sealed record HouseAdSettings
{
    /// <summary>Chance, 0 to 1, that a load that did not break finds an advertisement.</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Chance, 0 to 1, that a load (main network) or a show (video network) breaks with an error.</summary>
    public double FailureRate { get; init; }

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadSeconds { get; init; } = 0.5f;

    /// <summary>Seconds an interstitial counts down before it can be closed.</summary>
    public float InterstitialSeconds { get; init; } = 5;

    /// <summary>Seconds a rewarded video runs before its reward is earned.</summary>
    public float VideoSeconds { get; init; } = 15;

    /// <summary>When set, a show closes itself as soon as it may: the interstitial at the end of
    /// its countdown, the video at its end. Without a screen to close them, shows always do.</summary>
    public bool AutoClose { get; init; }

    /// <summary>Seed of the network's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Checks the values; throws for a chance outside 0 to 1 or a negative duration.</summary>
    public void Validate()
    {
        if (Fill is < 0 or > 1 || double.IsNaN(Fill))
            throw new ArgumentOutOfRangeException(nameof(Fill), Fill, "The fill must lie between 0 and 1.");
        if (FailureRate is < 0 or > 1 || double.IsNaN(FailureRate))
            throw new ArgumentOutOfRangeException(nameof(FailureRate), FailureRate, "The failure rate must lie between 0 and 1.");
        if (!(LoadSeconds >= 0) || !(InterstitialSeconds >= 0) || !(VideoSeconds >= 0))
            throw new ArgumentOutOfRangeException(nameof(LoadSeconds), "Durations cannot be negative.");
    }
}
