namespace Korvalis.Platform.Ads;

/// <summary>The placements the video network serves for every game.</summary>
public static class VideoPlacements
{
    /// <summary>A skippable full-screen video, in place of an interstitial.</summary>
    public const string Video = "video";

    /// <summary>A video that pays at its end, in place of a rewarded video.</summary>
    public const string RewardedVideo = "rewardedVideo";

    /// <summary>A banner strip.</summary>
    public const string Banner = "banner";

    public static IReadOnlyList<string> All { get; } = [Video, RewardedVideo, Banner];
}
