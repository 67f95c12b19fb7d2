namespace Korvalis.Platform.Ads;

/// <summary>The kinds of advertisement the house networks serve.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}
