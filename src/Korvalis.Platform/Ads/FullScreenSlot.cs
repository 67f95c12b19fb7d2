namespace Korvalis.Platform.Ads;

/// <summary>
/// The one place on screen for a full-screen advertisement. Both networks share it, so an
/// interstitial of one and a video of the other can never be up at the same time: the window
/// has a single ad screen, and a show put over another would leave the one below without a view
/// to close it.
/// </summary>
public sealed class FullScreenSlot
{
    /// <summary>The show that holds the screen, or null.</summary>
    public AdShow? Current { get; internal set; }
}
